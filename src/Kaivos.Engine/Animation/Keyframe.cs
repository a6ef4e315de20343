namespace Kaivos.Engine.Animation;

/// <summary>A value at a time; <see cref="Easing"/> shapes the way towards the next keyframe.</summary>
public readonly record struct Keyframe(float Time, float Value, Easing Easing = Easing.Linear);
