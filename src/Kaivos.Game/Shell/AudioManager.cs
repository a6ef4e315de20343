using System.Collections;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Routines;
using Kaivos.Engine.Scene;
using Kaivos.Game.Platform;

namespace Kaivos.Game.Shell;

/// <summary>
/// The game's sound sources and clips, and the ways of playing them: the music that follows the miner from
/// the surface down through each family of biomes, the cave ambience, and every effect at its volume.
/// </summary>
public sealed class AudioManager : Manager<AudioManager>
{
    /// <summary>Local settings keys of the two switches: 1 on, anything else off.</summary>
    public const string MusicOnKey = "MusicOn";
    public const string AudioOnKey = "AudioOn";

    /// <summary>How long the music takes to fade from one theme into the next, in real seconds.</summary>
    public const float MusicFadeSeconds = 1.5f;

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

    /// <summary>The spinner's ticks and results.</summary>
    [SceneRef] public AudioSource spinnerSource;

    /// <summary>The drill's running sound, round and round while the drill is on.</summary>
    [SceneRef] public AudioSource drillSource;

    /// <summary>The surface theme, heard in the menu and in the first biome.</summary>
    [SceneRef] public AudioSource musicSourceSurface;

    /// <summary>The theme of the biome family the miner is in, below the first biome.</summary>
    [SceneRef] public AudioSource musicSourceUnderground;

    /// <summary>The theme of each biome level, from the surface down (the surface theme first); the levels of one family share a theme.</summary>
    public List<Engine.Content.MusicClip?> biomeMusic = [];

    /// <summary>The music mix: 0 the surface theme, 1 the underground one.</summary>
    public int musicState;

    /// <summary>The biome level whose theme the underground source plays, or fades towards.</summary>
    public int musicBiome = 1;

    public SoundClip? transitionInSound;
    public SoundClip? transitionOutSound;
    public SoundClip? minecartSound1;
    public SoundClip? minecartSound2;
    public SoundClip? deathSound;
    public SoundClip? deathSound2;
    public SoundClip? potionSound;
    public SoundClip? clickSound;
    public SoundClip? clickSoundBack;
    public SoundClip? clickSoundPaper;
    public SoundClip? coinPilePickup;
    public SoundClip? potBreak;
    public SoundClip? miningSound;
    public SoundClip? miningSound2;
    public SoundClip? rockHit;
    public SoundClip? chestSpawn;
    public SoundClip? chestLootSpawn;
    public SoundClip? bounce;
    public SoundClip? openStoreSound;

    // Boosters: the two blasts, the cooldown's end, the hammer's blows (the drill's running loop is drillSource's).
    public List<SoundClip?> hammerHits = [];
    public SoundClip? dynamiteSound;
    public SoundClip? bombSound;
    public SoundClip? boosterReady;
    public SoundClip? drillingSound;
    public SoundClip? miningDrillSound;

    // The spinner.
    public SoundClip? spinnerStartSound;
    public SoundClip? spinnerWinSound;
    public SoundClip? spinnerJackpotSound;
    public SoundClip? spinnerJackpotSound2;
    public SoundClip? spinnerTickSound;

    /// <summary>Drips and distant rumbles, one at random every few seconds below ground.</summary>
    public List<SoundClip?> caveAmbienceSounds = [];

    // The menu's car.
    public SoundClip? carSoundApplause;
    public SoundClip? carSoundDrums;
    public List<SoundClip?> carSoundFarts = [];
    public List<SoundClip?> carSoundHonks = [];

    public SoundClip? mildError;
    public SoundClip? depthMeterTick;

    /// <summary>Where the two switches are kept.</summary>
    public ILocalSettings localSettings = new MemoryLocalSettings();

    /// <summary>The ambience's and the car's own chances, apart from the world's seeded stream.</summary>
    public IRandomSource? random;

    // One chime per ore, a tenth of a second apart.
    private static readonly WaitSeconds OreChimeGap = new(0.1f);
    private static readonly WaitSeconds MusicCheckGap = new(1f);

    // The ambience waits below ground before each sound, a random 2 to 15 seconds.
    private const float AmbienceMinWait = 2f;
    private const float AmbienceMaxWait = 15f;

    // Where the miner has to be for the caves to be heard.
    private const float AmbienceBelowY = -5f;

    private float surfaceLevel;
    private float undergroundLevel;

    protected override void Start()
    {
        // A fresh install plays music and sound; a value the player set is kept as it is.
        if (!localSettings.HasKey(MusicOnKey))
        {
            localSettings.SetInt(MusicOnKey, 1);
        }
        if (!localSettings.HasKey(AudioOnKey))
        {
            localSettings.SetInt(AudioOnKey, 1);
        }
        HandleMusicOnOff();
        HandleAudioOnOff();
        StartRoutine(CaveAmbienceLoop(), nameof(CaveAmbienceLoop));
        StartRoutine(MusicLoop(), nameof(MusicLoop));
    }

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

    public void ClickSound() => PlayRequestedClip(clickSound, 0.7f);

    public void ClickSoundBack() => PlayRequestedClip(clickSoundBack, 0.7f);

    public void ClickSoundPaper() => PlayRequestedClip(clickSoundPaper, 0.7f);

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

    /// <summary>A random one of the car's sounds: applause, drums, a raspberry or a honk.</summary>
    public void RandomCarSound()
    {
        var clip = Roll(4) switch
        {
            0 => carSoundApplause,
            1 => carSoundDrums,
            2 => OneOf(carSoundFarts),
            _ => OneOf(carSoundHonks),
        };
        PlayRequestedClip(clip, 0.35f);
    }

    /// <summary>Mixes towards the surface theme ("Surface") or the theme of <see cref="musicBiome"/> ("Underground"); other names change nothing.</summary>
    public void ChangeMusic(string type)
    {
        switch (type)
        {
            case "Surface":
                musicState = 0;
                break;
            case "Underground":
                musicState = 1;
                break;
        }
    }

    /// <summary>Both music sources play only while "MusicOn" is 1.</summary>
    public void HandleMusicOnOff()
    {
        var on = localSettings.GetInt(MusicOnKey) == 1;
        musicSourceSurface?.SceneObject.SetActive(on);
        musicSourceUnderground?.SceneObject.SetActive(on);
    }

    /// <summary>Everything heard is at full volume while "AudioOn" is 1, and silent otherwise.</summary>
    public void HandleAudioOnOff() => Scene.Audio.MasterVolume = localSettings.GetInt(AudioOnKey) == 1 ? 1f : 0f;

    /// <summary>The theme of a biome level once it is rendered; null until then.</summary>
    private SoundClip? ThemeOf(int level) =>
        biomeMusic.Count == 0 ? null : biomeMusic[Math.Clamp(level, 0, biomeMusic.Count - 1)]?.Ready;

    // The mix follows the music state in real time, so it still fades while a screen holds the game's time.
    protected override void Update()
    {
        var step = Scene.Time.UnscaledDeltaTime / MusicFadeSeconds;
        // Themes are rendered while the game starts: each comes in as soon as it is there.
        musicSourceSurface.Clip ??= ThemeOf(0);
        var wanted = ThemeOf(musicBiome);
        var underground = musicSourceUnderground;
        surfaceLevel = Toward(surfaceLevel, musicState == 0 ? 1f : 0f, step);
        // A theme still rendering holds the mix at silence, so once it is there it fades in at once rather than
        // after a fade-out of nothing.
        undergroundLevel = Toward(undergroundLevel, musicState == 1 && wanted is not null && underground.Clip == wanted ? 1f : 0f, step);
        if (undergroundLevel <= 0f && underground.Clip != wanted)
        {
            // Another family's theme: the old one has faded out, so the new one starts from its beginning.
            underground.Stop();
            underground.Clip = wanted;
        }
        Drive(musicSourceSurface, surfaceLevel);
        Drive(underground, undergroundLevel);
    }

    private static float Toward(float level, float target, float step) =>
        level < target ? MathF.Min(target, level + step) : MathF.Max(target, level - step);

    // A theme faded out stops, and one fading in starts, so only what is heard is mixed.
    private static void Drive(AudioSource source, float level)
    {
        if (!source.IsLive || source.Clip is null)
        {
            return;
        }
        if (level <= 0f)
        {
            source.Stop();
            return;
        }
        if (source.Volume != level)
        {
            source.Volume = level;
        }
        if (!source.HasVoice)
        {
            source.Play();
        }
    }

    private IEnumerator MusicLoop()
    {
        while (true)
        {
            if (Run.GameManager.TryGet(out var game) && World.NodeManager.TryGet(out var nodes))
            {
                var level = nodes.GetBiomeLevelWithDepth(MathF.Abs(game.GetPlayerRawPos().Y));
                if (level == 0)
                {
                    ChangeMusic("Surface");
                }
                else
                {
                    musicBiome = level;
                    ChangeMusic("Underground");
                }
            }
            yield return MusicCheckGap;
        }
    }

    private IEnumerator CaveAmbienceLoop()
    {
        // PERF: one wait, set anew each round; the loop runs for the whole game.
        var gap = new WaitVariableSeconds();
        while (true)
        {
            gap.Seconds = random?.Range(AmbienceMinWait, AmbienceMaxWait) ?? AmbienceMaxWait;
            yield return gap;
            if (Run.GameManager.TryGet(out var game) && game.GetPlayerRawPos().Y < AmbienceBelowY)
            {
                PlayRequestedClip(OneOf(caveAmbienceSounds), 0.5f);
            }
        }
    }

    private int Roll(int count) => random?.Range(0, count) ?? 0;

    private SoundClip? OneOf(List<SoundClip?> clips) => clips.Count == 0 ? null : clips[Roll(clips.Count)];
}
