using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Audio;

/// <summary>
/// A sound player on an object: one voice for its own clip (looping or not) plus fire-and-forget one-shots.
/// Its voice stops when the object goes inactive.
/// </summary>
public sealed class AudioSource : Component
{
    private int voice;
    private float volume = 1f;
    private float pitch = 1f;

    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }

    private bool mute;

    /// <summary>Silences this source without stopping it.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            Push();
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            Push();
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(value, 0.05f, 4f);
            Push();
        }
    }

    public bool IsPlaying => voice != 0 && Scene.Audio.IsVoicePlaying(voice);

    /// <summary>Whether this source holds a voice it started, playing or not (a silent output plays none, yet holds it).</summary>
    public bool HasVoice => voice != 0;

    public void Play()
    {
        Stop();
        if (Clip is null || !IsLive)
        {
            return;
        }
        voice = Scene.Audio.StartVoice(Clip, Mute ? 0f : volume, pitch, Loop);
    }

    public void Stop()
    {
        if (voice == 0)
        {
            return;
        }
        Scene.Audio.StopVoice(voice);
        voice = 0;
    }

    /// <summary>Plays a clip once over whatever this source plays, scaled by the source's volume.</summary>
    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsLive || Mute)
        {
            return;
        }
        Scene.Audio.PlayOneShot(clip, Math.Clamp(volume * volumeScale, 0f, 1f), pitch);
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected internal override Component CloneForCopy()
    {
        var copy = (AudioSource)base.CloneForCopy();
        copy.voice = 0;
        return copy;
    }

    private void Push()
    {
        if (voice != 0)
        {
            Scene.Audio.SetVoice(voice, Mute ? 0f : volume, pitch);
        }
    }
}
