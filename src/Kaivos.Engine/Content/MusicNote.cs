namespace Kaivos.Engine.Content;

/// <summary>A note of a channel: the step it starts on, how many steps it is held, and its pitch in Hz.</summary>
public readonly record struct MusicNote(int Step, int Steps, float Frequency);
