using Kaivos.Engine.Audio;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.Shell;

/// <summary>The game's sound sources and clips, and the ways of playing them.</summary>
public sealed class AudioManager : Behaviour
{
    public static AudioManager instance = null!;

    // Balances and the loot sale.
    public SoundClip? goldAdd;
    public SoundClip? diamondAdd;
    public SoundClip? ticketAdd;
    public SoundClip? boosterAdd;
    public SoundClip? oreSellSound;
    public SoundClip? lootSpawnSound1;
    public SoundClip? lootSpawnSound2;

    public AudioSource? mainSource;
    public SoundClip? newAreaSound;

    public SoundClip? transitionInSound;
    public SoundClip? transitionOutSound;
    public SoundClip? minecartSound1;
    public SoundClip? minecartSound2;
    public SoundClip? deathSound2;
    public SoundClip? clickSound;

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volume"/>, over whatever is playing.</summary>
    public void PlayRequestedClip(SoundClip? clip, float volume)
    {
        if (clip is null)
        {
            return;
        }
        if (mainSource is { IsLive: true } source)
        {
            source.PlayOneShot(clip, volume);
        }
        else
        {
            Scene.Audio.PlayOneShot(clip, volume, 1f);
        }
    }

    /// <summary>A random one of the car's sounds.</summary>
    public void RandomCarSound()
    {
    }
}
