using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;

namespace Kaivos.Engine.Animation;

/// <summary>
/// A named animation authored in code as keyframe tracks. Its length is the last keyframe's time unless
/// set. A looping clip wraps; a one-shot clip holds its last values and ends.
/// </summary>
public sealed class AnimationClip(string name, bool loop = false)
{
    private readonly List<AnimationTrack> tracks = [];
    private readonly List<(float Time, string Name)> events = [];
    private float? length;

    public string Name { get; } = name;
    public bool Loop { get; set; } = loop;
    public IReadOnlyList<AnimationTrack> Tracks => tracks;
    public IReadOnlyList<(float Time, string Name)> Events => events;

    public float Length
    {
        get
        {
            if (length is { } l)
            {
                return l;
            }
            var max = 0f;
            foreach (var t in tracks)
            {
                max = MathF.Max(max, t.EndTime);
            }
            return max;
        }
        set => length = value;
    }

    public AnimationClip Track(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        tracks.Add(new AnimationTrack(path, property, keys));
        return this;
    }

    /// <summary>Local position over time: keys of (time, position).</summary>
    public AnimationClip Position(string path, Easing easing, params (float Time, Vector2 Value)[] keys)
    {
        tracks.Add(new AnimationTrack(path, AnimatedProperty.PositionX, Keys(keys, easing, v => v.X)));
        tracks.Add(new AnimationTrack(path, AnimatedProperty.PositionY, Keys(keys, easing, v => v.Y)));
        return this;
    }

    /// <summary>Uniform scale over time.</summary>
    public AnimationClip Scale(string path, Easing easing, params (float Time, float Value)[] keys) =>
        Track(path, AnimatedProperty.Scale, Keys(keys, easing));

    public AnimationClip Rotation(string path, Easing easing, params (float Time, float Value)[] keys) =>
        Track(path, AnimatedProperty.Rotation, Keys(keys, easing));

    public AnimationClip Alpha(string path, Easing easing, params (float Time, float Value)[] keys) =>
        Track(path, AnimatedProperty.Alpha, Keys(keys, easing));

    /// <summary>Colour (RGB and alpha) over time.</summary>
    public AnimationClip Colour(string path, Easing easing, params (float Time, Colour Value)[] keys)
    {
        tracks.Add(new AnimationTrack(path, AnimatedProperty.ColourR, Keys(keys, easing, c => c.R)));
        tracks.Add(new AnimationTrack(path, AnimatedProperty.ColourG, Keys(keys, easing, c => c.G)));
        tracks.Add(new AnimationTrack(path, AnimatedProperty.ColourB, Keys(keys, easing, c => c.B)));
        tracks.Add(new AnimationTrack(path, AnimatedProperty.Alpha, Keys(keys, easing, c => c.A)));
        return this;
    }

    public AnimationClip Active(string path, params (float Time, bool Value)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            k[i] = new Keyframe(keys[i].Time, keys[i].Value ? 1f : 0f, Easing.Step);
        }
        return Track(path, AnimatedProperty.Active, k);
    }

    /// <summary>
    /// A flip-book on the target's sprite layer: the frames in turn, each shown for
    /// <paramref name="frameSeconds"/>; the clip lasts the whole sequence (a looping clip starts over).
    /// </summary>
    public AnimationClip Frames(string path, float frameSeconds, params Sprite[] frames)
    {
        if (!(frameSeconds > 0f))
        {
            throw new ArgumentException($"clip '{Name}': frames on '{path}' need a time above 0 each");
        }
        // One key per frame plus a closing key, so the last frame is held for its full time too.
        var k = new Keyframe[frames.Length + 1];
        for (var i = 0; i < frames.Length; i++)
        {
            k[i] = new Keyframe(i * frameSeconds, i, Easing.Step);
        }
        k[^1] = new Keyframe(frames.Length * frameSeconds, Math.Max(frames.Length - 1, 0), Easing.Step);
        tracks.Add(new AnimationTrack(path, frames, k));
        return this;
    }

    /// <summary>Raises <see cref="Animator.EventRaised"/> with this name when playback passes the time.</summary>
    public AnimationClip Event(float time, string eventName)
    {
        events.Add((time, eventName));
        return this;
    }

    private static Keyframe[] Keys(ReadOnlySpan<(float Time, float Value)> keys, Easing easing)
    {
        var k = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            k[i] = new Keyframe(keys[i].Time, keys[i].Value, easing);
        }
        return k;
    }

    private static Keyframe[] Keys<T>((float Time, T Value)[] keys, Easing easing, Func<T, float> pick)
    {
        var k = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            k[i] = new Keyframe(keys[i].Time, pick(keys[i].Value), easing);
        }
        return k;
    }
}
