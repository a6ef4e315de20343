using System.Collections;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Routines;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.Shell;

/// <summary>The game's sound sources and clips, and the ways of playing them.</summary>
public sealed class AudioManager : Manager<AudioManager>
{

    // Balances and the loot sale.
    public SoundClip? goldAdd;
    public SoundClip? diamondAdd;
    public SoundClip? ticketAdd;
    public SoundClip? boosterAdd;
    public SoundClip? oreSellSound;
    public SoundClip? lootSpawnSound1;
    public SoundClip? lootSpawnSound2;

    // Items: wearing, buying and the three beats of an upgrade.
    public SoundClip? equipSound;
    public SoundClip? purchaseSound;
    public SoundClip? upgradeSound1;
    public SoundClip? upgradeSound2;
    public SoundClip? upgradeSound3;

    // Crystals: the two sounds of a pickup.
    public SoundClip? crystalPickupSound1;
    public SoundClip? crystalPickupSound2;

    // Talents: one sound per step of the reveal, then the talent learned.
    public List<SoundClip?> talentSounds = [];
    public SoundClip? talentUpgradeSound;

    [SceneRef] public AudioSource mainSource;
    public SoundClip? newAreaSound;

    /// <summary>Mining hits; its pitch rises with each hit on the same block.</summary>
    [SceneRef] public AudioSource pickaxeSource;

    public SoundClip? transitionInSound;
    public SoundClip? transitionOutSound;
    public SoundClip? minecartSound1;
    public SoundClip? minecartSound2;
    public SoundClip? deathSound;
    public SoundClip? deathSound2;
    public SoundClip? potionSound;
    public SoundClip? clickSound;
    public SoundClip? coinPilePickup;
    public SoundClip? potBreak;
    public SoundClip? miningSound;
    public SoundClip? miningSound2;
    public SoundClip? rockHit;
    public SoundClip? chestSpawn;
    public SoundClip? chestLootSpawn;

    // Boosters: the two blasts, the cooldown's end, the hammer's blows and the drill's running loop.
    public SoundClip? bombSound;
    public SoundClip? dynamiteSound;
    public SoundClip? boosterReady;
    public List<SoundClip?> hammerHits = [];
    [SceneRef] public AudioSource drillSource;

    // One chime per ore, a tenth of a second apart.
    private static readonly WaitSeconds OreChimeGap = new(0.1f);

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

    /// <summary>One pickaxe hit; <paramref name="hitCount"/> is the hits the block has already taken.</summary>
    public void MiningSound(int hitCount)
    {
        if (miningSound is null)
        {
            return;
        }
        var pitch = 0.85f + 0.1f * hitCount;
        if (pickaxeSource is { IsLive: true } source)
        {
            source.Pitch = pitch;
            source.PlayOneShot(miningSound, 0.5f);
        }
        else
        {
            Scene.Audio.PlayOneShot(miningSound, 0.5f, Math.Clamp(pitch, 0.05f, 4f));
        }
    }

    /// <summary>A chime for each ore gained from a vein.</summary>
    public void OreMineSound(int oreAmount)
    {
        if (miningSound2 is null || oreAmount <= 0)
        {
            return;
        }
        PlayRequestedClip(miningSound2, 0.4f);
        if (oreAmount > 1)
        {
            StartRoutine(OreChimeOrder(oreAmount - 1));
        }
    }

    /// <summary>A hit on a block that resists: rock, unbreakable ground, a creature's block.</summary>
    public void RockHitSound() => PlayRequestedClip(rockHit, 0.5f);

    /// <summary>How loud a world sound at <paramref name="comparePos"/> plays: 1 at the miner, fading to 0 ten units away; 0 outside a run.</summary>
    public float GetVolumeDistanceModifier(System.Numerics.Vector2 comparePos)
    {
        if (!Run.GameManager.gameOn)
        {
            return 0f;
        }
        var v = 1f - System.Numerics.Vector2.Distance(comparePos, Run.GameManager.instance.GetPlayerRawPos()) / 10f;
        return v >= 0f ? v : 0f;
    }

    private IEnumerator OreChimeOrder(int more)
    {
        for (var i = 0; i < more; i++)
        {
            yield return OreChimeGap;
            PlayRequestedClip(miningSound2, 0.4f);
        }
    }

    /// <summary>A random one of the car's sounds.</summary>
    public void RandomCarSound()
    {
        // The car has no sounds of its own yet; tapping it only plays its animation.
    }
}
