using Kaivos.Engine.Audio;
using Kaivos.Engine.Content;
using Kaivos.Engine.Input;
using Kaivos.Engine.Platform;

namespace Kaivos.Game.Platform;

/// <summary>What the host hands the game: the device services and the loaded content.</summary>
public sealed record GameServices(
    EngineLog Log,
    IRandomSource Random,
    IClock Clock,
    IAudioOutput Audio,
    IInput Input,
    ContentLibrary Content,
    string DataFolder)
{
    /// <summary>Device preferences; in memory unless the host gives a stored one.</summary>
    public ILocalSettings LocalSettings { get; init; } = new MemoryLocalSettings();
}
