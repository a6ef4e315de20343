using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Hazards;
using Kaivos.Game.Online;
using Kaivos.Game.Platform;
using Kaivos.Game.Run;
using Kaivos.Game.Store;
using Kaivos.Game.Talents;
using Kaivos.Game.World;

namespace Kaivos.Game.Shell;

/// <summary>
/// Builds the game scene the way an editor would: every manager on its own object, the camera rig,
/// the miner, the world and the screens, with all references wired. Rules stay in the managers.
/// </summary>
public static class GameSceneBuilder
{
    public const int SortSky = -20;
    public const int SortMiner = 10;

    /// <summary>Over the miner and everything it wears (dust at its feet, the drill's chips).</summary>
    public static readonly int SortMinerFront = SortMiner + WornPlaces.PositionCount;
    public const int SortMarkers = 8;

    /// <summary>
    /// The build in order, a part of the scene at a time, each small enough to run inside one frame while the
    /// intro keeps drawing, weighted by its usual milliseconds here (so a bar following the weights moves evenly).
    /// </summary>
    internal static readonly IReadOnlyList<(string Name, float Weight, Action<Parts> Work)> Stages =
    [
        ("managers", 15f, p =>
        {
            BuildManagers(p);
            WireSounds(p);
        }),
        ("camera, miner and world", 20f, p =>
        {
            BuildCameraAndMiner(p);
            WorldBuilder.Build(p.scene, p.atlas, p.game, p.nodes);
        }),
        ("hazards, effects and the in-run display", 20f, p =>
        {
            BuildHazardsAndEffects(p);
            p.screens = GameScreensBuilder.Begin(p.ui, p.game);
        }),
        ("menu and collection screens", 20f, p =>
        {
            GameScreensBuilder.BuildMenuAndGameOver(p.screens!);
            GameScreensBuilder.BuildCollection(p.screens!);
        }),
        ("store screens and overlays", 20f, p =>
        {
            GameScreensBuilder.BuildStore(p.screens!);
            GameScreensBuilder.BuildOverlays(p.screens!);
        }),
        ("wiring check", 15f, Check),
        ("world generation", 30f, StartScene),
    ];

    /// <summary>What the scene is built from that comes from files alone: read and checked before any stage, on any thread.</summary>
    internal sealed record Prepared(Catalogue Catalogue, TextTable Texts, PlacementCurve Placement);

    /// <summary>Reads the catalogue, the texts and the placement curve; touches no scene. Bad data throws, naming file and entry.</summary>
    internal static Prepared Prepare(GameServices services)
    {
        var content = services.Content;
        return new Prepared(
            CatalogueLoader.Load(content.Root, new CatalogueReferences(content.Atlas, content.Sounds, NpcBehaviours.Settings)),
            TextTable.Load(content.Root),
            PlacementCurve.Load(content.Root));
    }

    /// <summary>What the stages hand on to the next: the scene, its services and the parts built so far.</summary>
    internal sealed class Parts(Scene scene, GameServices services, Prepared prepared, Action<Scene>? rewire)
    {
        public readonly Scene scene = scene;
        public readonly GameServices services = services;
        public readonly Prepared prepared = prepared;
        public readonly Action<Scene>? rewire = rewire;
        public readonly SpriteAtlas atlas = services.Content.Atlas;
        public DefinitionsManager definitions = null!;
        public CloudManager cloud = null!;
        public AudioManager audio = null!;
        public NodeManager nodes = null!;
        public GameManager game = null!;
        public SpriteBreakingManager breaking = null!;
        public UiFactory ui = null!;
        public GameScreensBuilder.Layout? screens;
    }

    private static void BuildManagers(Parts p)
    {
        var (scene, services) = (p.scene, p.services);
        scene.Lighting.Ambient = new Colour(0.07f, 0.065f, 0.09f);
        scene.Lighting.Background = Colour.FromHex("#0e0b0a");

        var managers = scene.CreateObject("Managers");
        var definitions = scene.CreateObject("DefinitionsManager", managers).AddComponent(new DefinitionsManager(p.prepared.Catalogue));
        p.definitions = definitions;
        var utilities = AddManager<UtilitiesManager>(scene, managers);
        utilities.wordFilter = services.WordFilter;
        utilities.emptySprite = p.atlas.Get("empty");
        var screens = AddManager<Screens.ScreenStack>(scene, managers);
        var settings = AddManager<SettingsManager>(scene, managers);
        settings.texts = p.prepared.Texts;
        settings.selectedLanguage = SettingsManager.LoadLanguage(services.LocalSettings, services.SystemLanguage);
        settings.localSettings = services.LocalSettings;
        settings.webOpener = services.WebOpener;
        settings.systemLanguage = services.SystemLanguage;
        AddManager<AnalyticsManager>(scene, managers).analytics = services.Analytics;
        AddManager<NotificationsManager>(scene, managers).notifications = services.Notifications;
        AddManager<NotiBallsManager>(scene, managers);
        AddManager<LootTextsManager>(scene, managers);
        p.breaking = AddManager<SpriteBreakingManager>(scene, managers);
        AddManager<CollectionManager>(scene, managers).localSettings = services.LocalSettings;
        var cloud = AddManager<CloudManager>(scene, managers);
        cloud.mAuth = services.Auth;
        cloud.db = services.Documents;
        cloud.androidSignIn = services.AndroidSignIn;
        cloud.iosSignIn = services.IosSignIn;
        cloud.localSettings = services.LocalSettings;
        cloud.leaderboardPlacementCurve = p.prepared.Placement.Evaluate;
        p.cloud = cloud;
        AddManager<TimersManager>(scene, managers);
        var chests = AddManager<ChestManager>(scene, managers);
        foreach (var kind in definitions.chests)
        {
            chests.chests.Add(new ChestManager.Chest { type = kind.type, names = [kind.names[0], kind.names[1]], worldSprite = kind.worldSprite, uiSprite = kind.uiSprite });
        }
        AddManager<TalentsManager>(scene, managers);
        var store = AddManager<StoreManager>(scene, managers);
        store.products.AddRange(definitions.products);
        store.SetUpAdverts(services.Adverts);
        AddManager<NpcManager>(scene, managers);
        AddManager<MissileManager>(scene, managers);
        p.audio = AddManager<AudioManager>(scene, managers);
        p.nodes = AddManager<NodeManager>(scene, managers);
        var game = AddManager<GameManager>(scene, managers);
        game.localSettings = services.LocalSettings;
        screens.backWithNothingOpen = game.BackWithNothingOpen;
        p.game = game;
    }

    private static void WireSounds(Parts p)
    {
        var (audio, definitions) = (p.audio, p.definitions);
        audio.mainSource = audio.SceneObject.AddComponent<AudioSource>();
        audio.pickaxeSource = audio.SceneObject.AddComponent<AudioSource>();
        audio.clickSound = definitions.Sound(SoundEvents.Click);
        audio.transitionInSound = definitions.Sound(SoundEvents.TransitionIn);
        audio.transitionOutSound = definitions.Sound(SoundEvents.TransitionOut);
        audio.minecartSound1 = definitions.Sound(SoundEvents.Minecart1);
        audio.minecartSound2 = definitions.Sound(SoundEvents.Minecart2);
        audio.deathSound = definitions.Sound(SoundEvents.LifeLost);
        audio.deathSound2 = definitions.Sound(SoundEvents.RunOver);
        audio.potionSound = definitions.Sound(SoundEvents.ExtraLife);
        audio.miningSound = definitions.Sound(SoundEvents.Mining);
        audio.miningSound2 = definitions.Sound(SoundEvents.OreMined);
        audio.rockHit = definitions.Sound(SoundEvents.RockHit);
        audio.newAreaSound = definitions.Sound(SoundEvents.NewArea);
        audio.bombSound = definitions.Sound(SoundEvents.Bomb);
        audio.dynamiteSound = definitions.Sound(SoundEvents.Dynamite);
        audio.boosterReady = definitions.Sound(SoundEvents.BoosterReady);
        foreach (var hit in SoundEvents.HammerHits)
        {
            audio.hammerHits.Add(definitions.Sound(hit));
        }
        audio.drillSource = audio.SceneObject.AddComponent<AudioSource>();
        audio.drillSource.Clip = definitions.Sound(SoundEvents.Drill);
        audio.drillSource.Loop = true;
        audio.drillSource.Volume = 0.5f;
        CurrencyBarBuilder.WireSounds(audio, definitions);
        audio.equipSound = definitions.Sound(SoundEvents.Equip);
        audio.purchaseSound = definitions.Sound(SoundEvents.Purchase);
        audio.upgradeSound1 = definitions.Sound(SoundEvents.Upgrade1);
        audio.upgradeSound2 = definitions.Sound(SoundEvents.Upgrade2);
        audio.upgradeSound3 = definitions.Sound(SoundEvents.Upgrade3);
        audio.crystalPickupSound1 = definitions.Sound(SoundEvents.CrystalPickup1);
        audio.crystalPickupSound2 = definitions.Sound(SoundEvents.CrystalPickup2);
        foreach (var tease in SoundEvents.TalentTease)
        {
            audio.talentSounds.Add(definitions.Sound(tease));
        }
        audio.talentUpgradeSound = definitions.Sound(SoundEvents.TalentUpgrade);
        audio.chestSpawn = definitions.Sound(SoundEvents.ChestSpawn);
        audio.chestLootSpawn = definitions.Sound(SoundEvents.ChestLootSpawn);
        WireMoreSounds(p.scene, audio, definitions, p.services);
    }

    private static void BuildCameraAndMiner(Parts p)
    {
        var (scene, atlas, game) = (p.scene, p.atlas, p.game);
        BuildCamera(scene, game);
        BuildSky(scene, atlas);
        var backdrop = game.cameraHolder.AddComponent<BackdropScript>();
        backdrop.camera = game.mainGameCamera;
        backdrop.groundPattern = atlas.Get("block");
        BuildMiner(scene, atlas, game);
        BuildMarkers(scene, atlas, game);
        BoostersBuilder.BuildWorld(scene, atlas, game);
    }

    private static void BuildHazardsAndEffects(Parts p)
    {
        HazardsBuilder.Build(p.scene, p.definitions, NpcManager.instance, MissileManager.instance);
        // The effects draw from their own stream, seeded by the clock: a seeded run stays the same however long the menu's clouds drift.
        EffectsBuilder.Build(p.scene, p.atlas, p.breaking, new SeededRandom((ulong)p.services.Clock.UtcNow.Ticks));
        p.ui = new UiFactory(p.scene, p.atlas, p.audio.clickSound);
    }

    private static void Check(Parts p)
    {
        EffectsBuilder.BuildLootTexts(p.ui, p.game.ingameUi, p.game.mainGameCamera, LootTextsManager.instance);

        // Every manager is live and every required reference is wired before anything runs on them: a
        // manager or a screen left out stops start-up here, naming it, rather than leaving a player stuck later.
        p.rewire?.Invoke(p.scene);
        GameManagers.Verify();
        var unwired = SceneRefs.FindUnwired(p.scene);
        // The counters of the game's own reward kinds are references too, held per kind rather than as fields.
        unwired.AddRange(CollectionManager.instance.UnwiredCounters());
        if (unwired.Count > 0)
        {
            throw new UnwiredSceneException(unwired);
        }
    }

    private static void StartScene(Parts p)
    {
        p.game.OnCreated();
        p.nodes.OnSceneStart();
        p.game.OnSceneStart();
        // The sign-in screen stands over the world until the profile is loaded and the login enters the menu.
        p.cloud.StartSignIn();
    }

    /// <summary>The effects of boosters, the spinner, the menu's car and the caves, and the music sources with a theme per biome.</summary>
    private static void WireMoreSounds(Scene scene, AudioManager audio, DefinitionsManager definitions, GameServices services)
    {
        audio.localSettings = services.LocalSettings;
        // Its own stream: when the caves drip must not move the seeded world's draws.
        audio.random = new SeededRandom((ulong)services.Clock.UtcNow.Ticks ^ 0x5A17u);
        audio.clickSoundBack = definitions.Sound(SoundEvents.ClickBack);
        audio.clickSoundPaper = definitions.Sound(SoundEvents.ClickPaper);
        audio.bounce = definitions.Sound(SoundEvents.SlimeBounce);
        audio.openStoreSound = definitions.Sound(SoundEvents.StoreOpen);
        audio.drillingSound = definitions.Sound(SoundEvents.Drill);
        audio.miningDrillSound = definitions.Sound(SoundEvents.Mining);
        audio.spinnerStartSound = definitions.Sound(SoundEvents.SpinnerStart);
        audio.spinnerTickSound = definitions.Sound(SoundEvents.SpinnerTick);
        audio.spinnerWinSound = definitions.Sound(SoundEvents.SpinnerWin);
        audio.spinnerJackpotSound = definitions.Sound(SoundEvents.SpinnerJackpot);
        audio.spinnerJackpotSound2 = definitions.Sound(SoundEvents.SpinnerJackpot2);
        foreach (var drip in SoundEvents.CaveAmbience)
        {
            audio.caveAmbienceSounds.Add(definitions.Sound(drip));
        }
        audio.carSoundApplause = definitions.Sound(SoundEvents.CarApplause);
        audio.carSoundDrums = definitions.Sound(SoundEvents.CarDrums);
        foreach (var fart in SoundEvents.CarFarts)
        {
            audio.carSoundFarts.Add(definitions.Sound(fart));
        }
        foreach (var honk in SoundEvents.CarHonks)
        {
            audio.carSoundHonks.Add(definitions.Sound(honk));
        }
        audio.mildError = definitions.Sound(SoundEvents.MildError);
        audio.depthMeterTick = definitions.Sound(SoundEvents.DepthMeterTick);

        audio.spinnerSource = audio.SceneObject.AddComponent<AudioSource>();

        var music = services.Content.Music;
        foreach (var theme in RequiredContent.BiomeMusic)
        {
            audio.biomeMusic.Add(music.GetValueOrDefault(theme));
        }
        audio.musicSourceSurface = MusicSource(scene, audio, "Surface Music");
        audio.musicSourceUnderground = MusicSource(scene, audio, "Underground Music");
    }

    // The clips come in as the themes finish rendering.
    private static AudioSource MusicSource(Scene scene, AudioManager audio, string name)
    {
        var source = scene.CreateObject(name, audio.SceneObject).AddComponent<AudioSource>();
        source.Loop = true;
        source.Volume = 0f;
        return source;
    }

    private static T AddManager<T>(Scene scene, SceneObject parent) where T : Manager<T>, new() =>
        scene.CreateObject(typeof(T).Name, parent).AddComponent<T>();

    private static void BuildCamera(Scene scene, GameManager game)
    {
        var holder = scene.CreateObject("Camera Holder");
        game.cameraHolder = holder;
        var framing = scene.CreateObject("Camera Framing", holder);
        var shake = scene.CreateObject("Camera Shake", framing);
        var cameraObject = scene.CreateObject("Main Camera", shake);
        cameraObject.LocalPosition = new Vector3(0f, 0f, -10f);
        game.mainGameCamera = cameraObject.AddComponent<Camera>();
        // Every art pixel of the world the same whole number of screen pixels, at any window size.
        game.mainGameCamera.ArtPixelsPerUnit = Sprite.DefaultPixelsPerUnit;

        // Menu framing leaves the upper screen to the title; the run centres on the miner.
        game.cameraWorldMenuAnims = framing.AddComponent<Animator>()
            .AddClip(new AnimationClip("Menu").Position("", Easing.Smooth, (0f, new Vector2(0f, -1.5f)), (0.6f, Vector2.Zero)))
            .AddClip(new AnimationClip("Run").Position("", Easing.Smooth, (0f, Vector2.Zero), (0.01f, Vector2.Zero)))
            .MapState(0, "Menu").MapState(1, "Run");
        game.cameraAnimations = shake.AddComponent<Animator>()
            .AddClip(new AnimationClip("CameraShake01").Position("", Easing.Linear,
                (0f, Vector2.Zero), (0.05f, new Vector2(0.15f, -0.1f)), (0.1f, new Vector2(-0.12f, 0.08f)),
                (0.15f, new Vector2(0.08f, 0.05f)), (0.2f, new Vector2(-0.05f, -0.04f)), (0.3f, Vector2.Zero)));
    }

    private static void BuildSky(Scene scene, SpriteAtlas atlas)
    {
        // Daylight above the surface: a gradient from deep blue overhead to a pale haze at the horizon, so
        // the sky meets the ground softly. Its sprite has one row per half block, a whole number of art pixels.
        var sky = scene.CreateObject("Sky");
        sky.LocalPosition = new Vector3(0f, 14.75f, 0f);
        var layer = sky.AddComponent<SpriteLayer>();
        layer.Sprite = atlas.Get("sky");
        // Beyond the world's view the same sky stretches across the window, down to the first row of blocks.
        scene.Lighting.Sky = layer;
        scene.Lighting.SkyColour = Colour.FromHex("#4a9ae0");
        layer.DrawSize = new Vector2(200f, 30.5f);
        layer.SortingOrder = SortSky;
    }

    private static void BuildMiner(Scene scene, SpriteAtlas atlas, GameManager game)
    {
        var holder = scene.CreateObject("Player");
        holder.Tag = "Player";
        game.playerHolder = holder;
        var rb = holder.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Dynamic;
        rb.FreezeRotation = true;
        rb.GravityScale = GameManager.playerNormalGs;
        // A long fall reaches two blocks per physics step; swept contacts keep him from falling through one.
        rb.Continuous = true;
        game.playerRb = rb;
        var box = holder.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.7f, 0.9f);
        box.Friction = 0f;
        // The body stands on blocks and nothing else: hazards are triggers his hit box meets, and pairs of
        // the body with each of them would cost an overlap test on every step.
        box.MeetsStaticOnly = true;

        holder.AddComponent<PlayerCollider>().playerFloorHitParticles = BuildFloorDust(scene, atlas);

        // What hazards touch: a trigger a little inside the body, so grazing a creature's corner is no hit.
        var hitBox = scene.CreateObject("Hit Box", holder);
        hitBox.Tag = PlayerHitBox.HitBoxTag;
        var hitShape = hitBox.AddComponent<BoxCollider2D>();
        hitShape.Size = new Vector2(0.5f, 0.75f);
        hitShape.IsTrigger = true;
        // Only hazards touch it; pairs with the blocks it passes would cost an overlap test every step.
        hitShape.MeetsTriggersOnly = true;
        // Hazards on moving bodies look for it alone.
        hitShape.IsProbe = true;
        hitBox.AddComponent<PlayerHitBox>();

        // The lamp hangs on its own holder so the stick can lean it the way the miner looks.
        var lights = scene.CreateObject("Lights", holder);
        game.characterLightsHolderToMove = lights;
        var light = lights.AddComponent<Light2D>();
        light.Colour = Colour.FromHex("#fff1d6");
        light.Intensity = 1.15f;
        light.OuterRadius = 18f;
        light.InnerRadius = 2f;
        game.playerLight = light;

        var death = scene.CreateObject("Death Animation", holder);
        game.deathAnimation = death;
        game.deathAnimator = death.AddComponent<Animator>()
            .AddClip(new AnimationClip("Death")
                .Rotation("", Easing.EaseOut, (0f, 0f), (0.4f, 90f))
                .Position("", Easing.EaseOut, (0f, Vector2.Zero), (0.4f, new Vector2(0f, -0.2f))));

        var rotated = scene.CreateObject("Rotated", death);
        game.playerRotated = rotated;
        // The worn miner's look replaces the first miner's parts when the profile is in.
        var body = Part(scene, atlas, rotated, "Body", "miner_body", new Vector2(0f, -0.15f), SortMiner + WornPlaces.BodyPosition);
        var head = scene.CreateObject("Head Holder", rotated);
        head.LocalPosition = new Vector3(0f, 0.3f, 0f);
        game.playerHeadHolder = head;
        var headPart = Part(scene, atlas, head, "Head", "miner_head", Vector2.Zero, SortMiner + WornPlaces.HeadPosition);
        // The hand is at the front of the chest (the parts face left); the worn pickaxe hangs from it.
        var pickaxe = scene.CreateObject("Pickaxe", body);
        pickaxe.LocalPosition = new Vector3(-0.18f, 0.1f, 0f);
        var collection = CollectionManager.instance;
        collection.ingameCharacterHeadSr = headPart.GetComponent<SpriteLayer>()!;
        collection.ingameCharacterTorsoSr = body.GetComponent<SpriteLayer>()!;
        collection.characterAtlas = atlas;
        BuildWornItems(scene, atlas, collection, body, headPart, pickaxe);
        game.playerWalkAnimator = rotated.AddComponent<Animator>()
            .AddClip(new AnimationClip("Idle", loop: true).Position("Head Holder", Easing.Smooth,
                (0f, new Vector2(0f, 0.3f)), (0.6f, new Vector2(0f, 0.33f)), (1.2f, new Vector2(0f, 0.3f))))
            .AddClip(new AnimationClip("Walk", loop: true)
                .Position("Head Holder", Easing.Smooth, (0f, new Vector2(0f, 0.3f)), (0.15f, new Vector2(0f, 0.34f)), (0.3f, new Vector2(0f, 0.3f)))
                .Rotation("Body", Easing.Smooth, (0f, -4f), (0.15f, 4f), (0.3f, -4f)))
            .AddClip(new AnimationClip("Fall", loop: true)
                .Position("Head Holder", Easing.Smooth, (0f, new Vector2(0f, 0.36f)), (0.2f, new Vector2(0f, 0.38f)), (0.4f, new Vector2(0f, 0.36f)))
                .Rotation("Body", Easing.Linear, (0f, 0f)))
            .MapState(0, "Idle").MapState(1, "Walk").MapState(2, "Fall");

        // A swing of the pickaxe per hit: sideways into a wall, or down into the floor.
        game.miningAnim = pickaxe.AddComponent<Animator>()
            .AddClip(new AnimationClip("MineHorizontal").Rotation("", Easing.EaseOut, (0f, -35f), (0.06f, 55f), (0.18f, 0f)))
            .AddClip(new AnimationClip("MineVertical").Rotation("", Easing.EaseOut, (0f, 20f), (0.06f, -75f), (0.18f, 0f)));

        // The drill's shudder, shown only while the drill is on.
        var drill = scene.CreateObject("Drill Effect", holder);
        game.drillEffectPlayer = drill;
        game.drillingAnim = drill.AddComponent<Animator>()
            .AddClip(new AnimationClip("DrillDown").Position("", Easing.Linear, (0f, new Vector2(0f, -0.05f)), (0.05f, Vector2.Zero)))
            .AddClip(new AnimationClip("DrillUp").Position("", Easing.Linear, (0f, new Vector2(0f, 0.05f)), (0.05f, Vector2.Zero)))
            .AddClip(new AnimationClip("DrillHorizontal").Position("", Easing.Linear, (0f, new Vector2(0.05f, 0f)), (0.05f, Vector2.Zero)));
        drill.SetActive(false);

        // Companions circle this point around the miner.
        var orbit = scene.CreateObject("Pet Orbit", holder);
        scene.CreateObject("Pet Point", orbit).LocalPosition = new Vector3(1.1f, 0.6f, 0f);
        game.petFollorPointRotator = orbit;

        game.miningSpotDebug = scene.CreateObject("Mining Spot");
        game.blockDebug = scene.CreateObject("Block Spot");
    }

    // Dust puffed where the miner lands: a low burst each side.
    private static SceneObject BuildFloorDust(Scene scene, SpriteAtlas atlas)
    {
        var dust = scene.CreateObject("Floor Hit");
        foreach (var (name, direction) in new[] { ("Left", 160f), ("Right", 20f) })
        {
            var emitter = scene.CreateObject(name, dust).AddComponent<ParticleEmitter>();
            DefinitionsManager.instance.Particles(ParticleLooks.FloorDust).ApplyTo(emitter);
            emitter.SortingOrder = SortMinerFront;
            emitter.Direction = direction;
        }
        return dust;
    }

    // One hidden object per world object the items name, on the part its name places it; what is worn is
    // shown by the collection. The sprites are drawn in the frame of that part, so each sits at its origin.
    private static void BuildWornItems(Scene scene, SpriteAtlas atlas, CollectionManager collection, SceneObject body, SceneObject head, SceneObject grip)
    {
        var definitions = DefinitionsManager.instance;
        foreach (var list in new[] { definitions.pickaxes, definitions.piggyBanks, definitions.lights, definitions.inventories, definitions.accessories })
        {
            foreach (var item in list)
            {
                if (item.worldObject is not { } name || collection.ingameWornObjects.ContainsKey(name))
                {
                    continue;
                }
                var place = WornPlaces.Of(name);
                var parent = place switch
                {
                    WornPlace.Back or WornPlace.Body or WornPlace.Neck => body,
                    WornPlace.Head or WornPlace.Face => head,
                    WornPlace.Tool or WornPlace.Hand => grip,
                    // The catalogue refuses a world object that sits nowhere.
                    _ => throw new InvalidOperationException($"world object '{name}' has no place ({place})"),
                };
                var order = SortMiner + WornPlaces.DrawPosition(place, item.wornSpot ?? "");
                var worn = Part(scene, atlas, parent, name, name, Vector2.Zero, order);
                worn.SetActive(false);
                collection.ingameWornObjects.Add(name, worn);
            }
        }
    }

    private static SceneObject Part(Scene scene, SpriteAtlas atlas, SceneObject parent, string name, string sprite, Vector2 at, int order)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = new Vector3(at, 0f);
        var layer = o.AddComponent<SpriteLayer>();
        layer.Sprite = atlas.Get(sprite);
        layer.SortingOrder = order;
        return o;
    }

    private static void BuildMarkers(Scene scene, SpriteAtlas atlas, GameManager game)
    {
        var line = scene.CreateObject("Record Line");
        var stripe = line.AddComponent<SpriteLayer>();
        stripe.Sprite = atlas.Get("white");
        stripe.Colour = UiFactory.Accent.WithAlpha(0.85f);
        stripe.DrawSize = new Vector2(30f, 0.08f);
        stripe.SortingOrder = SortMarkers;
        line.LocalPosition = new Vector3(0f, 0f, 0f);
        line.SetActive(false);
        game.recordLineWorld = line;

        var cart = scene.CreateObject("Minecart");
        var cartBody = cart.AddComponent<SpriteLayer>();
        cartBody.Sprite = atlas.Get("minecart");
        cartBody.SortingOrder = SortMiner - 1;
        cart.AddComponent<MineCartScript>();
        cart.SetActive(false);
        game.minecart = cart;

        // The hit flash: a white blink over the block just struck.
        var flash = scene.CreateObject("Hit Flash");
        var blink = flash.AddComponent<SpriteLayer>();
        blink.Sprite = atlas.Get("white");
        blink.DrawSize = Vector2.One;
        blink.Colour = Colour.White.WithAlpha(0f);
        blink.SortingOrder = SortMarkers;
        game.hitFlashAnim = flash.AddComponent<Animator>()
            .AddClip(new AnimationClip("HitFlash").Alpha("", Easing.EaseOut, (0f, 0.45f), (0.15f, 0f)));

        // The family car parked at the surface; tapping it makes it rattle.
        var car = scene.CreateObject("Car");
        car.LocalPosition = new Vector3(-3.4f, 0f, 0f);
        car.Tag = GameManager.CarTag;
        var carBody = scene.CreateObject("Body", car);
        var carSprite = carBody.AddComponent<SpriteLayer>();
        carSprite.Sprite = atlas.Get("car");
        carSprite.SortingOrder = SortMiner - 2;
        var carCollider = car.AddComponent<BoxCollider2D>();
        carCollider.Size = new Vector2(2f, 1f);
        carCollider.IsTrigger = true;
        game.carAnim = car.AddComponent<Animator>()
            .AddClip(new AnimationClip(GameManager.CarRattleClip)
                .Rotation("Body", Easing.Linear, (0f, 0f), (0.05f, 4f), (0.1f, -3f), (0.15f, 2f), (0.2f, -1f), (0.25f, 0f))
                .Position("Body", Easing.Linear, (0f, Vector2.Zero), (0.1f, new Vector2(0f, 0.06f)), (0.25f, Vector2.Zero)));
    }
}
