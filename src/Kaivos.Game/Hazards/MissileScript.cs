using System.Numerics;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Hazards;

/// <summary>
/// A flying danger: launched near the miner, it flies in a straight line, speeds up, and costs a life when it
/// touches him unless the drill is on or he is immune to it. Blasts and the drill break it; it leaves once it
/// is far from the miner.
/// </summary>
public sealed class MissileScript : Behaviour, IHazardMessages
{
    public const string BoulderType = "Boulder";
    public const string MysticSpellType = "MysticSpell";

    /// <summary>Units from the miner past which a missile is gone.</summary>
    public const float LeaveDistance = 20f;

    /// <summary>How much of its colour an immune miner still sees of a spell.</summary>
    public const float ImmuneAlpha = 0.25f;

    private const float MovingVolume = 0.8f;

    /// <summary>The kind this missile was made from.</summary>
    public MissileKind kind = null!;

    /// <summary>The kind of missile and the cause a hit costs a life with.</summary>
    public string missileType = "";
    public bool deadlyToPlayer;

    /// <summary>The miner is immune to this missile; set at launch.</summary>
    public bool immune;

    /// <summary>Seconds between launches of this missile, before the random spread.</summary>
    public float spawnRateSecs = 10f;
    public float startingSpeed;

    /// <summary>The missile speeds up as it flies.</summary>
    public bool speederOn;

    /// <summary>The missile speeds up once it is below the miner.</summary>
    public bool despawnSpeederOn;

    /// <summary>Base speed of this flight, in units per second.</summary>
    public float speed;

    /// <summary>Size in cells; a grid-fixed missile of size 2 sits between two columns.</summary>
    public float size = 1f;
    public bool fixToGrid;
    public float overTimeSpeeder = 1f;
    public float despawnSpeeder = 1f;
    public Vector2 missileDirection = new(0f, -1f);
    public SoundClip? movingSound;
    [SceneRef(Optional = true)] public AudioSource? movingSource;

    /// <summary>The part that is placed and moved.</summary>
    [SceneRef] public SceneObject partToMove;

    /// <summary>A mystic spell's colour: 0 green, 1 blue, 2 yellow, 3 pink.</summary>
    public int mysticSpellIndex;
    [SceneRef(Optional = true)] public SpriteLayer? mysticSpellSr;
    [SceneRef(Optional = true)] public ParticleEmitter? mysticPs;
    [SceneRef(Optional = true)] public Light2D? mysticLight;
    public IReadOnlyList<Colour> mysticSpellColors = [];

    /// <summary>The spell's glow at full strength; a spell the miner is immune to glows at a quarter of it.</summary>
    public float mysticLightIntensity = 1f;
    public bool allowMove;

    /// <summary>Breaking bursts the missile's sprites into pieces.</summary>
    public bool breakIntoParticles;

    /// <summary>The trail left behind in flight; it starts with each launch.</summary>
    [SceneRef(Optional = true)] public ParticleEmitter? trailPs;

    /// <summary>The body that tumbles as it flies (a boulder), or null.</summary>
    [SceneRef(Optional = true)] public SceneObject? tumbler;

    /// <summary>Degrees the tumbler turns per unit flown; negative turns clockwise.</summary>
    public float tumblePerUnit;

    /// <summary>The way a mystic spell of colour <paramref name="index"/> flies, picked by <paramref name="r2"/> (0 or 1), and the stat that makes the miner immune to it.</summary>
    public static (Vector2 Direction, statType Immunity) SpellCourse(int index, int r2) => index switch
    {
        0 => (r2 == 1 ? new Vector2(0f, -1f) : new Vector2(0f, 1f), statType.GreenMagicImmunity),
        1 => (r2 == 1 ? new Vector2(1f, 0f) : new Vector2(-1f, 0f), statType.BlueMagicImmunity),
        2 => (r2 == 1 ? new Vector2(1f, -1f) : new Vector2(-1f, 1f), statType.YellowMagicImmunity),
        _ => (r2 == 1 ? new Vector2(-1f, -1f) : new Vector2(1f, 1f), statType.PinkMagicImmunity),
    };

    /// <summary>The speed a flight is launched at: a boulder loses the miner's boulder slowing, in percent.</summary>
    public static float LaunchSpeed(string missileType, float startingSpeed, int boulderSlowingPercent) =>
        missileType == BoulderType ? startingSpeed * (1f - 0.01f * boulderSlowingPercent) : startingSpeed;

    /// <summary>Prepares this pooled missile and places it at <paramref name="spawnPos"/>, or where its kind's rule puts it.</summary>
    public void Spawn(SceneObject? sender, Vector2 spawnPos)
    {
        immune = false;
        overTimeSpeeder = 1f;
        despawnSpeeder = 1f;
        missileDirection = new Vector2(0f, -1f);
        allowMove = true;
        var random = Scene.Random;
        var collection = CollectionManager.instance;
        var slowing = 0;
        if (missileType == BoulderType)
        {
            spawnPos.X += random.Range(-2, 3);
            slowing = collection.GetStat(statType.BoulderSpeedDecreaserPercent);
        }
        speed = LaunchSpeed(missileType, startingSpeed, slowing);
        if (missileType == MysticSpellType)
        {
            spawnPos = LaunchSpell(random, collection);
        }
        if (fixToGrid && size == 2f)
        {
            spawnPos.X += 0.5f;
        }
        // Placed before it shows, so it never enters the scene where its last flight ended.
        partToMove.Position = new Vector3(spawnPos, partToMove.Position.Z);
        if (tumbler is not null)
        {
            tumbler.LocalRotation = random.Range(0f, 360f);
        }
        SceneObject.SetActive(true);
        trailPs?.Play();
        mysticPs?.Play();
        if (movingSound is not null && movingSource is not null)
        {
            movingSource.Clip = movingSound;
            movingSource.Loop = true;
            movingSource.Volume = MovingVolume * VolumeAt(spawnPos);
            movingSource.Play();
        }
    }

    // A spell takes one of four colours; each colour crosses the miner's cell its own way and has its own protection.
    private Vector2 LaunchSpell(Engine.Platform.IRandomSource random, CollectionManager collection)
    {
        mysticSpellIndex = random.Range(0, 4);
        var colour = mysticSpellIndex < mysticSpellColors.Count ? mysticSpellColors[mysticSpellIndex] : Colour.White;
        var (direction, immunity) = SpellCourse(mysticSpellIndex, random.Range(0, 2));
        missileDirection = direction;
        immune = collection.GetStat(immunity) > 0;
        var shown = immune ? colour.WithAlpha(ImmuneAlpha) : colour;
        if (mysticSpellSr is not null)
        {
            mysticSpellSr.Colour = shown;
            mysticSpellSr.SceneObject.SetActive(true);
        }
        if (mysticPs is not null)
        {
            mysticPs.StartColour = shown;
        }
        if (mysticLight is not null)
        {
            mysticLight.Colour = colour;
            mysticLight.Intensity = immune ? mysticLightIntensity * ImmuneAlpha : mysticLightIntensity;
        }
        var cell = GameManager.instance.GetBlockWithRawPos(GameManager.instance.GetPlayerRawPos());
        return cell - direction * random.Range(7f, 10f);
    }

    /// <summary>The miner's hit box touches the missile: the drill breaks it, otherwise a deadly one costs a life.</summary>
    public void HitPlayer()
    {
        var game = GameManager.instance;
        if (game.drillOn)
        {
            Break();
        }
        if (deadlyToPlayer && !immune)
        {
            game.LoseLife(missileType);
        }
    }

    /// <summary>A blast reached the missile.</summary>
    public void Explode() => Break();

    /// <summary>Removes the missile, bursting its sprites where it flew when its kind does that.</summary>
    public void Break()
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }
        if (breakIntoParticles)
        {
            SpriteBreakingManager.instance.BreakEntryIntoSpriteParticles(partToMove);
        }
        SceneObject.SetActive(false);
    }

    private static float VolumeAt(Vector2 at) => AudioManager.instance.GetVolumeDistanceModifier(at);

    // PERF: runs for every missile in flight; fields and vectors only.
    protected override void Update()
    {
        var game = GameManager.instance;
        var dt = Scene.Time.DeltaTime;
        var miner = game.GetPlayerRawPos();
        if (speederOn)
        {
            overTimeSpeeder += dt * 0.1f;
        }
        var p = partToMove.Position;
        if (despawnSpeederOn && MathUtil.RoundToInt(p.Y) < miner.Y)
        {
            despawnSpeeder += dt;
        }
        if (allowMove)
        {
            var step = missileDirection * (speed * despawnSpeeder * overTimeSpeeder * dt);
            p = new Vector3(p.X + step.X, p.Y + step.Y, p.Z);
            partToMove.Position = p;
            if (tumbler is not null)
            {
                tumbler.LocalRotation += tumblePerUnit * step.Length();
            }
        }
        var at = new Vector2(p.X, p.Y);
        if (Vector2.Distance(at, miner) > LeaveDistance)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (movingSound is not null && movingSource is not null)
        {
            // While time stands still (paused, a screen over the run) the missile hangs in the air without a sound.
            movingSource.Volume = dt > 0f ? VolumeAt(at) * MovingVolume : 0f;
        }
    }
}
