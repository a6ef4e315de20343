/*
 * Samples one animated value from keyframes that are checked once, when the track is made. Both
 * public constructors chain to the private one, which rejects an empty or unordered key list;
 * Evaluate and EndTime rely on that and check nothing again. Evaluate keeps no state between
 * calls, so times may be asked for in any order.
 */
using Kaivos.Engine.Rendering;

namespace Kaivos.Engine.Animation;

/// <summary>
/// One property of one object over time. <see cref="Path"/> names the target below the animator's object
/// ("" for the object itself, "Body/Head" for a descendant).
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, params Keyframe[] keys)
        : this(path, property, null, keys)
    {
    }

    /// <summary>A flip-book track: each key's value is an index into <paramref name="frames"/>.</summary>
    public AnimationTrack(string path, IReadOnlyList<Sprite> frames, params Keyframe[] keys)
        : this(path, AnimatedProperty.Frame, frames, keys)
    {
        // The private constructor has already run here, so there is at least one key. With 3
        // frames a key value of 2.5 passes and 3 throws.
        if (frames.Count == 0)
        {
            throw new ArgumentException($"track '{path}' Frame has no frames");
        }
        foreach (var k in keys)
        {
            if (k.Value < 0f || k.Value >= frames.Count)
            {
                throw new ArgumentException($"track '{path}' Frame: key at {k.Time} shows frame {k.Value} of {frames.Count}");
            }
        }
    }

    private AnimationTrack(string path, AnimatedProperty property, IReadOnlyList<Sprite>? frames, Keyframe[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException($"track '{path}' {property} has no keyframes");
        }
        // Equal times are allowed and make a jump: past that time Evaluate starts from the later
        // key.
        for (var i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException($"track '{path}' {property}: keyframes out of time order at {keys[i].Time}");
            }
        }
        Path = path;
        Property = property;
        Keys = keys;
        Frames = frames;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public IReadOnlyList<Keyframe> Keys { get; }

    /// <summary>The sprites a <see cref="AnimatedProperty.Frame"/> track shows; null for other tracks.</summary>
    public IReadOnlyList<Sprite>? Frames { get; }
    public float EndTime => Keys[^1].Time;

    public float Evaluate(float time)
    {
        var keys = Keys;
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time < b.Time)
            {
                var a = keys[i - 1];
                // Here a.Time <= time < b.Time, so the divisor is above 0 even when other keys
                // share a time.
                var t = (time - a.Time) / (b.Time - a.Time);
                // The left key's easing shapes the segment: at t = 0.25 Smooth gives 0.15625,
                // EaseOut 0.4375 and EaseIn 0.0625.
                t = a.Easing switch
                {
                    Easing.Step => 0f,
                    Easing.Smooth => t * t * (3f - 2f * t),
                    Easing.EaseOut => 1f - (1f - t) * (1f - t),
                    Easing.EaseIn => t * t,
                    _ => t,
                };
                return a.Value + (b.Value - a.Value) * t;
            }
        }
        return keys[^1].Value;
    }
}
