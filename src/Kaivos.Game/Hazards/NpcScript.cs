using System.Numerics;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Hazards;

/// <summary>
/// The behaviour every creature carries: where it may be placed, the immunity fade, destruction and its
/// sounds, and leaving once the miner is far below. How it moves is its kind's own behaviour; whether it
/// hurts is its collider's tag, read by the miner's hit box.
/// </summary>
public sealed class NpcScript : Behaviour, IHazardMessages, IContactListener
{
    /// <summary>Rows above the miner at which a creature is left behind.</summary>
    public const float LeaveRowsAbove = 8f;

    private const float SoundVolume = 0.5f;
    private const float ImmuneAlpha = 0.2f;
    private const float RandomSoundMin = 5f;
    private const float RandomSoundMax = 13f;

    /// <summary>The kind this creature was made from.</summary>
    public NpcKind kind = null!;

    /// <summary>The creature lives inside a solid block.</summary>
    public bool requiresSolidBlock;

    /// <summary>For a creature living in a block: the pickaxe may dig that block; otherwise hits on it stall.</summary>
    public bool requiresSolidBlockMineable;

    /// <summary>The creature is placed only in open cells.</summary>
    public bool requiresEmptyBlock;

    public bool breakIntoParts;
    public Vector2 initialPos;

    /// <summary>A companion: never left behind.</summary>
    public bool pet;

    public IReadOnlyList<SoundClip> hitPlayerSounds = [];
    public IReadOnlyList<SoundClip> destroyedSounds = [];
    public IReadOnlyList<SoundClip> randomSounds = [];
    public float nextRandomSound = 1f;
    public bool immuneToThisNpc;
    public statType? immunityStat;

    /// <summary>Drawn faded while the miner is immune.</summary>
    [SceneRef] public List<SpriteLayer> srsToFade = [];

    // The scene's creature manager keeps the count. It is built before any creature and withdraws after the
    // last one is switched off as the scene ends; only a scene that lost it on purpose has none to tell.
    protected override void OnEnable()
    {
        if (NpcManager.TryGet(out var npcs))
        {
            npcs.CountLive(1);
        }
    }

    protected override void OnDisable()
    {
        if (NpcManager.TryGet(out var npcs))
        {
            npcs.CountLive(-1);
        }
    }

    /// <summary>Prepares the creature placed at <paramref name="spawnPos"/> before it shows.</summary>
    public void OnSpawn(Vector2 spawnPos)
    {
        initialPos = spawnPos;
        immuneToThisNpc = immunityStat is { } stat && CollectionManager.instance.GetStat(stat) > 0;
        var colour = immuneToThisNpc ? Colour.White.WithAlpha(ImmuneAlpha) : Colour.White;
        for (var i = 0; i < srsToFade.Count; i++)
        {
            srsToFade[i].Colour = colour;
        }
    }

    /// <summary>Removes the creature; <paramref name="forced"/> removes it without a sound.</summary>
    public void NpcDestroyed(bool forced)
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }
        SceneObject.GetComponent<NpcLooks>()?.Die();
        SceneObject.SetActive(false);
        if (breakIntoParts)
        {
            SpriteBreakingManager.instance.BreakEntryIntoSpriteParticles(SceneObject);
        }
        if (!forced)
        {
            PlayOneOf(destroyedSounds);
        }
    }

    /// <summary>The miner touched the creature: with the drill running the creature is the one that breaks.</summary>
    public void HitPlayer()
    {
        if (GameManager.instance.drillOn)
        {
            NpcDestroyed(false);
        }
    }

    /// <summary>A blast reached the creature.</summary>
    public void Explode() => NpcDestroyed(false);

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Tag != PlayerHitBox.HitBoxTag)
        {
            return;
        }
        HitPlayer();
        PlayOneOf(hitPlayerSounds);
    }

    protected override void Update()
    {
        if (!pet && SceneObject.Position.Y - GameManager.instance.playerHolder.Position.Y >= LeaveRowsAbove)
        {
            SceneObject.SetActive(false);
            return;
        }
        // A creature without idle sounds keeps no timer, and leaves the random source alone.
        if (randomSounds.Count > 0 && nextRandomSound >= 0f)
        {
            nextRandomSound -= Scene.Time.DeltaTime;
            if (nextRandomSound < 0f)
            {
                nextRandomSound = Scene.Random.Range(RandomSoundMin, RandomSoundMax);
                PlayOneOf(randomSounds);
            }
        }
    }

    private void PlayOneOf(IReadOnlyList<SoundClip> clips)
    {
        if (clips.Count == 0)
        {
            return;
        }
        var audio = AudioManager.instance;
        var clip = clips[Scene.Random.Range(0, clips.Count)];
        var volume = SoundVolume * audio.GetVolumeDistanceModifier(SceneObject.Position2);
        if (volume > 0f)
        {
            audio.PlayRequestedClip(clip, volume);
        }
    }
}
