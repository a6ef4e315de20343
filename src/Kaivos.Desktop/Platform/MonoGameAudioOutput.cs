/*
 * Plays one-shot sounds and numbered voices, turning engine clips into MonoGame sound effects on
 * first use. StartVoice hands out an id, and the other voice methods look it up in a shared table,
 * where an unknown id does nothing. Calls that reach the audio library filter their exceptions
 * through IsAudioFailure and pass them to Fail, which decides between dropping one sound and going
 * silent. KaivosGame calls Collect after each scene step to clear out voices that have ended.
 */
using Kaivos.Engine.Audio;
using Kaivos.Engine.Platform;
using Microsoft.Xna.Framework.Audio;

namespace Kaivos.Desktop.Platform;

/// <summary>
/// Plays engine sound clips through OpenAL. Without a sound device the first failure switches the
/// whole output to silence for the rest of the session, with one log line, so nothing else notices.
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput, IDisposable
{
    private readonly EngineLog log;
    private readonly Dictionary<int, SoundEffectInstance> voices = [];
    /// <summary>
    /// Scratch list for Collect, kept between calls to avoid a new allocation each frame; it is
    /// empty outside that method.
    /// </summary>
    private readonly List<int> finished = [];
    private bool silent;
    private int nextVoice;
    private float masterVolume = 1f;

    public MonoGameAudioOutput(EngineLog log)
    {
        // Must be set before the volume is touched, because a failure there already writes to the
        // log through Fail.
        this.log = log;
        try { SoundEffect.MasterVolume = 1f; } catch (Exception e) when (IsAudioFailure(e)) { Fail(e); }
    }

    public bool IsSilent => silent;

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            // Stored before the device is tried, so the getter returns the clamped value even when
            // the output is silent.
            masterVolume = Math.Clamp(value, 0f, 1f);
            if (!silent)
            {
                try
                {
                    SoundEffect.MasterVolume = masterVolume;
                }
                catch (Exception e) when (IsAudioFailure(e))
                {
                    Fail(e);
                }
            }
        }
    }

    public void PlayOneShot(SoundClip clip, float volume, float pitch)
    {
        if (silent || volume <= 0f)
        {
            return;
        }
        var effect = EffectOf(clip);
        if (effect is null)
        {
            return;
        }
        try
        {
            // Volume is clamped to the range the library accepts, and the last argument centres
            // the sound. A pitch factor of 2 becomes 1 octave up, 0.5 becomes -1, and 4 is held at
            // 1.
            effect.Play(Math.Clamp(volume, 0f, 1f), PitchToOctaves(pitch), 0f);
        }
        catch (Exception e) when (IsAudioFailure(e))
        {
            Fail(e);
        }
    }

    public int StartVoice(SoundClip clip, float volume, float pitch, bool loop)
    {
        // Ids count up from 1, and one is used up even when nothing can play. The caller then
        // holds an id that is not in the table, so setting or stopping it does nothing and it
        // reports as not playing.
        var id = ++nextVoice;
        if (silent)
        {
            return id;
        }
        var effect = EffectOf(clip);
        if (effect is null)
        {
            return id;
        }
        try
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Pitch = PitchToOctaves(pitch);
            instance.Play();
            // Entered only once playback has started, so a voice that failed to start is never
            // found by its id.
            voices[id] = instance;
        }
        catch (Exception e) when (IsAudioFailure(e))
        {
            Fail(e);
        }
        return id;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (voices.TryGetValue(voice, out var instance))
        {
            try
            {
                instance.Volume = Math.Clamp(volume, 0f, 1f);
                instance.Pitch = PitchToOctaves(pitch);
            }
            catch (Exception e) when (IsAudioFailure(e))
            {
                Fail(e);
            }
        }
    }

    public void StopVoice(int voice)
    {
        // Removing the entry first makes a second stop of the same id harmless, and the voice is
        // forgotten even if stopping it throws.
        if (voices.Remove(voice, out var instance))
        {
            try
            {
                instance.Stop();
                instance.Dispose();
            }
            catch (Exception e) when (IsAudioFailure(e))
            {
                Fail(e);
            }
        }
    }

    public bool IsVoicePlaying(int voice) =>
        voices.TryGetValue(voice, out var instance) && instance.State == SoundState.Playing;

    /// <summary>Releases instances of one-off voices that ran to their end.</summary>
    public void Collect()
    {
        foreach (var (id, instance) in voices)
        {
            // Looped voices are left alone here and stay in the table until StopVoice or Dispose.
            if (!instance.IsLooped && instance.State == SoundState.Stopped)
            {
                finished.Add(id);
            }
        }
        // Stopping removes entries from the table, so it waits until the walk over that table is
        // done.
        foreach (var id in finished)
        {
            StopVoice(id);
        }
        finished.Clear();
    }

    public void Dispose()
    {
        foreach (var instance in voices.Values)
        {
            instance.Dispose();
        }
        voices.Clear();
    }

    /// <summary>Engine pitch is a playback-rate factor (1 = as recorded); OpenAL here takes octaves in [-1, 1].</summary>
    internal static float PitchToOctaves(float pitch) => pitch <= 0f ? 0f : Math.Clamp(MathF.Log2(pitch), -1f, 1f);

    private SoundEffect? EffectOf(SoundClip clip)
    {
        // The converted effect is kept on the clip itself, so the samples are copied only the
        // first time a clip is played.
        if (clip.NativeHandle is SoundEffect cached)
        {
            return cached;
        }
        try
        {
            // Each sample takes two bytes, as the 16-bit sound buffer needs, and BlockCopy counts
            // in bytes: 1,000 samples fill 2,000 bytes.
            var bytes = new byte[clip.Samples.Length * 2];
            Buffer.BlockCopy(clip.Samples, 0, bytes, 0, bytes.Length);
            var made = new SoundEffect(bytes, clip.SampleRate, AudioChannels.Mono);
            clip.NativeHandle = made;
            return made;
        }
        catch (Exception e) when (IsAudioFailure(e))
        {
            Fail(e);
            return null;
        }
    }

    /// <summary>
    /// Lists the exceptions treated as sound trouble; any other type passes through to the caller.
    /// A missing native library can show up as either of the two load errors, depending on where it
    /// is first touched.
    /// </summary>
    private static bool IsAudioFailure(Exception e) =>
        e is NoAudioHardwareException or InstancePlayLimitException or DllNotFoundException
            or TypeInitializationException or InvalidOperationException;

    private void Fail(Exception e)
    {
        if (e is InstancePlayLimitException)
        {
            return; // too many sounds at once: this one is dropped, the rest play on
        }
        // The flag is set once and never cleared, which keeps later failures from repeating the
        // warning.
        if (!silent)
        {
            silent = true;
            log.Warning($"No sound device ({e.GetType().Name}): the game runs silent.");
        }
    }
}
