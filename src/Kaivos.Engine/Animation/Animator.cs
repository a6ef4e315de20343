using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Animation;

/// <summary>
/// Plays named clips on its object and its descendants. A small state machine sits on top: integer
/// parameters (the game's "State") select a clip per value, and triggers play a clip once before
/// returning to the clip of the current state.
/// </summary>
public sealed class Animator : Behaviour
{
    public const string StateParameter = "State";

    private Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private Dictionary<(string Parameter, int Value), string> stateClips = [];
    private Dictionary<string, string> triggerClips = new(StringComparer.Ordinal);
    private Dictionary<string, int> parameters = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by clip instance, not by name, so a different clip added under a used name gets
    /// bindings of its own.
    /// </summary>
    private Dictionary<AnimationClip, Binding[]> bindings = new(ReferenceEqualityComparer.Instance);
    private AnimationClip? current;
    private Binding[]? currentBindings;
    private float clipTime;
    /// <summary>
    /// The parameter whose mapped value last started a clip; null until that happens. ReturnToState
    /// reads it to know which parameter counts as the state.
    /// </summary>
    private string? stateParameter;

    /// <summary>Run on real time, for screens that animate while the game's time is stopped.</summary>
    public bool UnscaledTime { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>A clip played from its start every time the object becomes active (a banner's show).</summary>
    public string? PlayOnEnable { get; set; }

    public AnimationClip? CurrentClip => current;
    public float CurrentTime => clipTime;

    /// <summary>Whether a clip is playing (a finished one-shot clip is not).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Named events of the clips as playback passes them.</summary>
    public event Action<string>? EventRaised;

    public Animator AddClip(AnimationClip clip)
    {
        // A clip of the same name is replaced in the table, but one that is playing goes on, since
        // current holds the instance.
        clips[clip.Name] = clip;
        return this;
    }

    public bool HasClip(string name) => clips.ContainsKey(name);

    /// <summary>Setting <paramref name="parameter"/> to <paramref name="value"/> plays <paramref name="clipName"/>.</summary>
    public Animator MapState(int value, string clipName, string parameter = StateParameter)
    {
        stateClips[(parameter, value)] = clipName;
        return this;
    }

    public Animator MapTrigger(string trigger, string clipName)
    {
        triggerClips[trigger] = clipName;
        return this;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable is { } clip)
        {
            Play(clip);
        }
    }

    public bool IsPlayingClip(string name) => IsPlaying && current?.Name == name;

    /// <summary>Plays a clip from its start (again, if it is already playing).</summary>
    public void Play(string name)
    {
        // An unknown name only logs a warning; whatever was playing carries on untouched.
        if (!clips.TryGetValue(name, out var clip))
        {
            Scene.Log.Warning($"Animator on '{SceneObject.Name}' has no clip '{name}'");
            return;
        }
        current = clip;
        currentBindings = BindingsFor(clip);
        clipTime = 0f;
        IsPlaying = true;
        // Shows the first values at once, so the old pose does not stay visible until the next
        // Update.
        Apply(0f);
    }

    /// <summary>Stops where it is; the animated values stay as last sampled.</summary>
    public void Stop() => IsPlaying = false;

    public int GetInteger(string parameter) => parameters.TryGetValue(parameter, out var v) ? v : 0;

    public void SetInteger(string parameter, int value)
    {
        var known = parameters.TryGetValue(parameter, out var old);
        parameters[parameter] = value;
        // Setting the same state again must not restart its clip, so a caller may set it every
        // frame. The first set still plays, even for 0, which GetInteger also returns for an unset
        // parameter. A repeat does replay when another parameter has driven the state since.
        if (known && old == value && (IsPlaying || current is not null) && stateParameter == parameter)
        {
            return;
        }
        // A value with no mapped clip is stored but leaves the current clip and stateParameter as
        // they are.
        if (stateClips.TryGetValue((parameter, value), out var clipName))
        {
            stateParameter = parameter;
            Play(clipName);
        }
    }

    public void SetTrigger(string trigger)
    {
        // Neither parameters nor stateParameter change here, which is what lets ReturnToState find
        // the state's clip afterwards.
        if (triggerClips.TryGetValue(trigger, out var clipName))
        {
            Play(clipName);
        }
        else
        {
            Scene.Log.Warning($"Animator on '{SceneObject.Name}' has no trigger '{trigger}'");
        }
    }

    /// <summary>Jumps to the end of the current clip, applying its final values.</summary>
    public void Finish()
    {
        if (current is null)
        {
            return;
        }
        // No events are raised for the time skipped. A looping clip keeps playing from its end and
        // wraps at the next Update; a one-shot stops here, without going through ReturnToState.
        clipTime = current.Length;
        Apply(clipTime);
        IsPlaying = current.Loop;
    }

    protected internal override void Update()
    {
        if (!IsPlaying || current is null)
        {
            return;
        }
        var dt = (UnscaledTime ? Scene.Time.UnscaledDeltaTime : Scene.Time.DeltaTime) * Speed;
        // A stopped clock, or a Speed of zero or below, holds the clip in place; it does not play
        // backwards.
        if (dt <= 0f)
        {
            return;
        }
        var before = clipTime;
        clipTime += dt;
        var length = current.Length;
        // Kept in a local because an event handler may call Play and change current before this
        // method is done.
        var clip = current;
        if (clipTime >= length)
        {
            // The length check avoids a remainder by zero, which would make clipTime NaN; a
            // looping clip of length 0 ends like a one-shot instead.
            if (clip.Loop && length > 0f)
            {
                // The step is split at the wrap. With length 2, going from 1.9 by 0.3 raises
                // events in (1.9, 2], wraps to 0.2, then raises those up to 0.2; starting from -1
                // lets an event at 0 count.
                RaiseEvents(clip, before, length);
                clipTime %= length;
                RaiseEvents(clip, -1f, clipTime);
                Apply(clipTime);
                return;
            }
            clipTime = length;
            // The final values are written before the events, so handlers see the finished pose.
            Apply(length);
            RaiseEvents(clip, before, length);
            // If a handler has started a different clip, that one must be neither stopped nor
            // replaced by the state's clip.
            if (current == clip)
            {
                IsPlaying = false;
                ReturnToState(clip);
            }
            return;
        }
        Apply(clipTime);
        RaiseEvents(clip, before, clipTime);
    }

    private void ReturnToState(AnimationClip finished)
    {
        // A one-shot started by a trigger hands back to the clip of the current state.
        if (stateParameter is null || !stateClips.TryGetValue((stateParameter, GetInteger(stateParameter)), out var name))
        {
            return;
        }
        // A state's own one-shot clip is not started again when it ends; it holds its last values.
        if (name != finished.Name)
        {
            Play(name);
        }
    }

    private void RaiseEvents(AnimationClip clip, float after, float upTo)
    {
        if (clip.Events.Count == 0 || EventRaised is null)
        {
            return;
        }
        foreach (var (time, name) in clip.Events)
        {
            // The start is excluded and the end included, so an event lying exactly where one
            // update stops is raised by that update and not again by the next.
            if (time > after && time <= upTo)
            {
                EventRaised(name);
            }
        }
    }

    /// <summary>
    /// Binds every clip whose objects are all there, as a copy is made. PERF: a copy is made for a pool, and
    /// each of hundreds of pooled blocks or creatures playing a clip for its first time in the middle of a run
    /// (a block blown open, a creature destroyed) would allocate then. A clip missing an object waits for its
    /// first play, which says what is missing.
    /// </summary>
    private void BindAhead()
    {
        foreach (var clip in clips.Values)
        {
            if (bindings.ContainsKey(clip))
            {
                continue;
            }
            var complete = true;
            var tracks = clip.Tracks;
            for (var i = 0; i < tracks.Count && complete; i++)
            {
                complete = tracks[i].Path.Length == 0 || SceneObject.Find(tracks[i].Path) is not null;
            }
            if (complete)
            {
                BindingsFor(clip);
            }
        }
    }

    /// <summary>
    /// Resolves each track's path to an object and its components, in track order. The result is
    /// cached, so tracks added to the clip after its first play are not bound, and a missing target
    /// is warned about once rather than at each play.
    /// </summary>
    private Binding[] BindingsFor(AnimationClip clip)
    {
        if (bindings.TryGetValue(clip, out var b))
        {
            return b;
        }
        b = new Binding[clip.Tracks.Count];
        for (var i = 0; i < b.Length; i++)
        {
            var track = clip.Tracks[i];
            var target = track.Path.Length == 0 ? SceneObject : SceneObject.Find(track.Path);
            if (target is null)
            {
                Scene.Log.Warning($"Clip '{clip.Name}' on '{SceneObject.Name}': no object '{track.Path}'");
            }
            b[i] = new Binding(track, target, target?.GetComponent<IColourTarget>(), target?.GetComponent<IAlphaTarget>(),
                target?.GetComponent<SpriteLayer>());
        }
        bindings[clip] = b;
        return b;
    }

    private void Apply(float time)
    {
        var b = currentBindings;
        if (b is null)
        {
            return;
        }
        // Tracks are applied in the order they were added, so when two drive the same property of
        // one object, the later one wins.
        foreach (var binding in b)
        {
            var o = binding.Target;
            if (o is null)
            {
                continue;
            }
            var v = binding.Track.Evaluate(time);
            switch (binding.Track.Property)
            {
                case AnimatedProperty.PositionX:
                    o.LocalPosition = o.LocalPosition with { X = v };
                    break;
                case AnimatedProperty.PositionY:
                    o.LocalPosition = o.LocalPosition with { Y = v };
                    break;
                case AnimatedProperty.ScaleX:
                    o.LocalScale = o.LocalScale with { X = v };
                    break;
                case AnimatedProperty.ScaleY:
                    o.LocalScale = o.LocalScale with { Y = v };
                    break;
                case AnimatedProperty.Scale:
                    o.LocalScale = new System.Numerics.Vector3(v, v, o.LocalScale.Z);
                    break;
                case AnimatedProperty.Rotation:
                    o.LocalRotation = v;
                    break;
                // When the target has no colour component the guard fails, no case matches and the
                // track does nothing.
                case AnimatedProperty.ColourR when binding.Colour is { } c:
                    c.Colour = c.Colour with { R = v };
                    break;
                case AnimatedProperty.ColourG when binding.Colour is { } c:
                    c.Colour = c.Colour with { G = v };
                    break;
                case AnimatedProperty.ColourB when binding.Colour is { } c:
                    c.Colour = c.Colour with { B = v };
                    break;
                case AnimatedProperty.Alpha:
                    if (binding.Alpha is { } a)
                    {
                        a.Alpha = v;
                    }
                    else if (binding.Colour is { } c)
                    {
                        c.Colour = c.Colour.WithAlpha(v);
                    }
                    break;
                case AnimatedProperty.Active:
                    o.SetActive(v >= 0.5f);
                    break;
                case AnimatedProperty.Frame when binding.Layer is { } layer && binding.Track.Frames is { } frames:
                    // The value is cut to a whole index, so 1.7 shows frame 1. The list is not
                    // empty, as the track's constructor checks that.
                    layer.Sprite = frames[Math.Clamp((int)v, 0, frames.Count - 1)];
                    break;
            }
        }
    }

    protected internal override Component CloneForCopy()
    {
        // Clips are shared read-only definitions; everything that binds to objects is the copy's own.
        var copy = (Animator)base.CloneForCopy();
        copy.clips = new Dictionary<string, AnimationClip>(clips, StringComparer.Ordinal);
        copy.stateClips = new Dictionary<(string, int), string>(stateClips);
        copy.triggerClips = new Dictionary<string, string>(triggerClips, StringComparer.Ordinal);
        copy.parameters = new Dictionary<string, int>(parameters, StringComparer.Ordinal);
        copy.bindings = new Dictionary<AnimationClip, Binding[]>(clips.Count, ReferenceEqualityComparer.Instance);
        copy.currentBindings = null;
        copy.EventRaised = null;
        return copy;
    }

    protected internal override void RemapReferences(CloneMap map)
    {
        BindAhead();
        if (current is not null)
        {
            currentBindings = BindingsFor(current);
        }
    }

    /// <summary>
    /// A track with its target and components already looked up, so Apply need not search on each
    /// update. A null Target means the path was not found.
    /// </summary>
    private readonly record struct Binding(AnimationTrack Track, SceneObject? Target, IColourTarget? Colour, IAlphaTarget? Alpha, SpriteLayer? Layer);
}
