namespace Kaivos.Engine.Audio;

/// <summary>
/// The sound device. Every call is safe without a device: a silent output simply plays nothing.
/// Volumes are 0..1 before the master volume; pitch is a playback-rate factor (1 = as recorded).
/// </summary>
public interface IAudioOutput
{
    float MasterVolume { get; set; }

    void PlayOneShot(SoundClip clip, float volume, float pitch);

    /// <summary>Starts a voice and returns its id (0 means it could not start).</summary>
    int StartVoice(SoundClip clip, float volume, float pitch, bool loop);

    void SetVoice(int voice, float volume, float pitch);

    void StopVoice(int voice);

    bool IsVoicePlaying(int voice);
}

/// <summary>Plays nothing; used headless and when there is no sound device.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private int next;

    public float MasterVolume { get; set; } = 1f;

    public void PlayOneShot(SoundClip clip, float volume, float pitch)
    {
    }

    public int StartVoice(SoundClip clip, float volume, float pitch, bool loop) => ++next;

    public void SetVoice(int voice, float volume, float pitch)
    {
    }

    public void StopVoice(int voice)
    {
    }

    public bool IsVoicePlaying(int voice) => false;
}

/// <summary>Remembers what was played; for tests.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, (SoundClip Clip, float Volume, float Pitch, bool Loop)> voices = [];
    private int next;

    public float MasterVolume { get; set; } = 1f;
    public List<(SoundClip Clip, float Volume, float Pitch)> OneShots { get; } = [];
    public IReadOnlyDictionary<int, (SoundClip Clip, float Volume, float Pitch, bool Loop)> Voices => voices;

    public void PlayOneShot(SoundClip clip, float volume, float pitch) => OneShots.Add((clip, volume, pitch));

    public int StartVoice(SoundClip clip, float volume, float pitch, bool loop)
    {
        voices[++next] = (clip, volume, pitch, loop);
        return next;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            voices[voice] = (v.Clip, volume, pitch, v.Loop);
        }
    }

    public void StopVoice(int voice) => voices.Remove(voice);

    public bool IsVoicePlaying(int voice) => voices.ContainsKey(voice);
}
