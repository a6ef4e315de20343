/*
 * Turns seven JSON files into checked kinds and lookup tables, and throws at the first fault, so a
 * caller gets complete results or none. ReadKinds drives the readers in turn; each opens with
 * Begin, walks its list by index and builds one result per entry with the small field helpers at
 * the end. CheckReferences then compares names between the finished kinds, the biomes and the
 * accessories. The fields file and lines are shared, mutable state that says which text a fault
 * belongs to, so one file must be finished before the next is begun. The names in references and
 * the value of biomeCount must be in place before ReadKinds runs.
 */
using System.Numerics;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Content;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Game.Definitions.Data;

namespace Kaivos.Game.Definitions;

// The kinds the biomes and the game name: creatures, missiles, liquids, chests and their cards, the sound of each event,
// the end-of-run texts and the particle looks; then every name across the files is checked.
internal sealed partial class CatalogueLoader
{
    /// <summary>
    /// Each path is both the key handed to readText and the name quoted in fault messages, so a
    /// change here moves the two together.
    /// </summary>
    public const string CreaturesPath = "data/creatures.json";
    public const string MissilesPath = "data/missiles.json";
    public const string LiquidsPath = "data/liquids.json";
    public const string ChestsPath = "data/chests.json";
    public const string SoundsPath = "data/sounds.json";
    public const string EndReasonsPath = "data/endreasons.json";
    public const string ParticlesPath = "data/particles.json";

    /// <summary>
    /// Carries the results of ReadKinds as one value, so that CheckReferences can look up names
    /// across several of them at once.
    /// </summary>
    private sealed record Kinds(
        IReadOnlyList<NpcKind> Creatures,
        IReadOnlyList<MissileKind> Missiles,
        IReadOnlyList<LiquidKind> Liquids,
        IReadOnlyList<ChestKind> Chests,
        ChestCards ChestCards,
        IReadOnlyDictionary<string, SoundClip?> Sounds,
        IReadOnlyDictionary<string, IReadOnlyList<string>> EndReasons,
        IReadOnlyDictionary<string, ParticlePreset> Particles);

    /// <summary>
    /// Reads each file's text once and passes it on twice: to the parser for the data, and to the
    /// reader, whose Begin call needs it for fault reports. Keep each file's reader calls together,
    /// because they share the current file's state.
    /// </summary>
    private Kinds ReadKinds(Func<string, string> readText)
    {
        var creaturesText = readText(CreaturesPath);
        var creatures = ReadCreatures(creaturesText, JsonDataFile.Parse<NpcsFile>(CreaturesPath, creaturesText, Options));
        // Particles and creatures must be read before the missiles: a missile's trail is looked up
        // among the particle looks, and its name is compared with the creatures' names.
        var particlesText = readText(ParticlesPath);
        var particles = ReadParticles(particlesText, JsonDataFile.Parse<ParticlesFile>(ParticlesPath, particlesText, Options));
        var missilesText = readText(MissilesPath);
        var missiles = ReadMissiles(missilesText, JsonDataFile.Parse<MissilesFile>(MissilesPath, missilesText, Options), creatures, particles);
        var liquidsText = readText(LiquidsPath);
        var liquids = ReadLiquids(liquidsText, JsonDataFile.Parse<LiquidsFile>(LiquidsPath, liquidsText, Options));
        var chestsText = readText(ChestsPath);
        // Parsed once and used twice, since the chests and their cards live in the same file.
        var chestsFile = JsonDataFile.Parse<ChestsFile>(ChestsPath, chestsText, Options);
        var chests = ReadChests(chestsText, chestsFile);
        var chestCards = ReadChestCards(chestsText, chestsFile);
        var soundsText = readText(SoundsPath);
        var sounds = ReadSoundEvents(soundsText, JsonDataFile.Parse<SoundsFile>(SoundsPath, soundsText, Options));
        var reasonsText = readText(EndReasonsPath);
        var reasonsFile = JsonDataFile.Parse<EndReasonsFile>(EndReasonsPath, reasonsText, Options);
        var reasons = ReadEndReasons(reasonsText, reasonsFile);
        return new Kinds(creatures, missiles, liquids, chests, chestCards, sounds, reasons, particles);
    }

    /// <summary>
    /// Checks each creature against the behaviours, sprites and sounds the game knows. The result
    /// keeps the file's order, so an index in the list is also the index of the entry in the file.
    /// </summary>
    private IReadOnlyList<NpcKind> ReadCreatures(string text, NpcsFile data)
    {
        Begin(CreaturesPath, text, "creatures", data.creatures);
        var list = data.creatures!;
        var result = new NpcKind[list.Length];
        // Ordinal comparison makes names case-sensitive: 'Bat' and 'bat' would be two different
        // creatures.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Length; i++)
        {
            var d = list[i] ?? throw Fault(i, $"creature {i}", "the entry is null");
            var entry = KindEntry("creature", i, d.name, names);
            var behaviour = OptionalName(d.behaviour, "behaviour", i, entry);
            var settings = new Dictionary<string, float>(StringComparer.Ordinal);
            // This must come before the settings loop, which indexes Behaviours by this name and
            // would fail there with a bare lookup error instead of one that names the entry.
            if (behaviour is not null && !references.Behaviours.ContainsKey(behaviour))
            {
                throw Fault(i, entry, $"unknown behaviour '{behaviour}'; known: {Known(references.Behaviours.Keys)}");
            }
            foreach (var (key, value) in d.settings ?? [])
            {
                // Without a behaviour the list of known settings is empty, so a single setting is
                // enough to raise the fault below. This catches settings that nothing would read.
                var known = behaviour is null ? [] : references.Behaviours[behaviour];
                if (!known.Contains(key))
                {
                    throw Fault(i, entry, behaviour is null
                        ? $"setting '{key}' needs a behaviour to read it"
                        : $"behaviour '{behaviour}' has no setting '{key}'; it reads: {Known(known)}");
                }
                // Only settings present in the file are stored; one that is left out gets no
                // default here, so whoever reads the table must cope with a missing key.
                settings[key] = Finite(value, $"setting '{key}'", i, entry);
            }
            var parts = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            foreach (var (key, spriteName) in d.parts ?? [])
            {
                parts[key] = SpriteNamed(spriteName, $"part '{key}'", true, i, entry)!;
            }
            // A block cannot be solid and empty at once, so a creature asking for both could never
            // be placed.
            if (d.requiresSolidBlock && d.requiresEmptyBlock)
            {
                throw Fault(i, entry, "requiresSolidBlock and requiresEmptyBlock cannot both hold");
            }
            // Optional fields settle here. A missing size becomes 0.6 by 0.6, missing sound lists
            // become empty ones, and behaviour, immunityStat and looks stay null. The name can be
            // taken as non-null because KindEntry has already refused a blank one.
            result[i] = new NpcKind
            {
                name = d.name!,
                sprite = SpriteNamed(d.sprite, "sprite", true, i, entry)!,
                parts = parts,
                tag = Required(d.tag, "tag", i, entry),
                behaviour = behaviour,
                settings = settings,
                size = d.size is null ? new Vector2(0.6f, 0.6f) : Size(d.size, i, entry),
                requiresSolidBlock = d.requiresSolidBlock,
                requiresSolidBlockMineable = d.requiresSolidBlockMineable,
                requiresEmptyBlock = d.requiresEmptyBlock,
                breakIntoParts = d.breakIntoParts,
                pet = d.pet,
                immunityStat = d.immunityStat is null ? null : EnumNamed<statType>(d.immunityStat, "immunityStat", i, entry),
                hitPlayerSounds = SoundsNamed(d.hitPlayerSounds, "hitPlayerSounds", i, entry),
                destroyedSounds = SoundsNamed(d.destroyedSounds, "destroyedSounds", i, entry),
                randomSounds = SoundsNamed(d.randomSounds, "randomSounds", i, entry),
                looks = d.looks is null ? null : ReadLook(d.looks, SpriteNamed(d.sprite, "sprite", true, i, entry)!, i, entry),
            };
        }
        return Array.AsReadOnly(result);
    }

    /// <summary>
    /// Resolves the frame lists through a chain of fallbacks: idle falls back to the sprite itself,
    /// move and hit to idle, and death to hit. If the file gives only hit frames, idle and move
    /// show the plain sprite and death shows the hit frames.
    /// </summary>
    private NpcLook ReadLook(NpcLookData d, Sprite sprite, int i, string entry)
    {
        var seconds = d.frameSeconds ?? 0.3f;
        // The negated comparison also catches NaN, for which every comparison is false; a plain
        // test for zero or less would let it through. Infinity needs the second test.
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            throw Fault(i, entry, $"looks frameSeconds {Text(seconds)} must be above 0");
        }
        // The order matters: hit takes idle as its fallback, and death further down takes hit.
        var idle = Frames(d.idle, "looks idle", [sprite], sprite, i, entry);
        var hit = Frames(d.hit, "looks hit", idle, sprite, i, entry);
        var tints = new Dictionary<int, Colour>();
        foreach (var t in d.tints ?? [])
        {
            // A null entry, a missing biome and an index out of range all end here. With 5 biomes
            // the accepted levels are 0 to 4.
            if (t?.biome is not { } level || level < 0 || level >= biomeCount)
            {
                throw Fault(i, entry, $"looks tint biome {t?.biome?.ToString() ?? "(missing)"} is outside the biome list (0..{biomeCount - 1})");
            }
            // TryAdd refuses a second tint for the same biome, where plain indexing would quietly
            // keep the last one.
            if (!tints.TryAdd(level, ColourOf(t.color ?? throw Fault(i, entry, $"looks tint for biome {level} has no color"), "looks tint color", i, entry)))
            {
                throw Fault(i, entry, $"looks tint for biome {level} is given twice");
            }
        }
        return new NpcLook
        {
            frameSeconds = seconds,
            idle = idle,
            move = Frames(d.move, "looks move", idle, sprite, i, entry),
            hit = hit,
            death = Frames(d.death, "looks death", hit, sprite, i, entry),
            glow = GlowOf(d.glow, i, entry, "looks glow"),
            color = ColourOf(d.color, "looks color", i, entry),
            tints = tints,
        };
    }

    // Frames of one picture, every one as large as <like> (the first frame's size when null) so nothing
    // jumps when they swap; left out, the fallback.
    private IReadOnlyList<Sprite> Frames(string[]? names, string field, IReadOnlyList<Sprite> fallback, Sprite? like, int i, string entry)
    {
        // Left out and empty are different cases: null means the fallback, while an empty array is
        // a fault, because an animation without frames has nothing to draw.
        if (names is null)
        {
            return fallback;
        }
        if (names.Length == 0)
        {
            throw Fault(i, entry, $"{field} has no frames; leave it out instead");
        }
        var frames = new Sprite[names.Length];
        for (var k = 0; k < names.Length; k++)
        {
            var f = SpriteNamed(names[k], field, true, i, entry)!;
            // With no picture to match, the first frame sets the size. While k is 0, frames[0] is
            // not filled yet, so the frame is compared with itself and passes. Frames of 16x16 and
            // then 16x24 fail at the second one.
            var size = like ?? (k == 0 ? f : frames[0]);
            if (f.Source.Width != size.Source.Width || f.Source.Height != size.Source.Height)
            {
                throw Fault(i, entry, $"{field} frame '{f.Name}' is {f.Source.Width}x{f.Source.Height}, "
                    + $"{(like is null ? "the first frame" : "the sprite")} is {size.Source.Width}x{size.Source.Height}");
            }
            frames[k] = f;
        }
        return Array.AsReadOnly(frames);
    }

    /// <summary>
    /// Needs the finished creatures and particle looks. Beyond the checks on single fields, it
    /// refuses combinations that contradict each other, such as pieces together with frames.
    /// </summary>
    private IReadOnlyList<MissileKind> ReadMissiles(string text, MissilesFile data, IReadOnlyList<NpcKind> creatures,
        IReadOnlyDictionary<string, ParticlePreset> particles)
    {
        Begin(MissilesPath, text, "missiles", data.missiles);
        var list = data.missiles!;
        var result = new MissileKind[list.Length];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Length; i++)
        {
            var d = list[i] ?? throw Fault(i, $"missile {i}", "the entry is null");
            var entry = KindEntry("missile", i, d.name, names);
            foreach (var c in creatures)
            {
                // A biome's dangers name both kinds in one list, so a name must say which it is.
                if (c.name == d.name)
                {
                    throw Fault(i, entry, $"the name is also a creature's in {CreaturesPath}; a danger would be ambiguous");
                }
            }
            var missileType = Required(d.missileType, "missileType", i, entry);
            var colours = d.mysticSpellColors ?? [];
            // Only a mystic spell must have exactly 4 colours, and they are kept in the order the
            // file gives. Other missile types may leave them out, which yields an empty list.
            if (missileType == "MysticSpell" && colours.Length != 4)
            {
                throw Fault(i, entry, $"a mystic spell needs 4 mysticSpellColors (green, blue, yellow, pink), found {colours.Length}");
            }
            var spellColours = new Colour[colours.Length];
            for (var k = 0; k < colours.Length; k++)
            {
                spellColours[k] = ColourOf(colours[k], "mysticSpellColors", i, entry);
            }
            ParticlePreset? trail = null;
            // A missile without a trail keeps null. A name that is given must match a particle
            // look exactly, case included, because that table compares ordinally.
            if (d.trail is { } look && !particles.TryGetValue(look, out trail))
            {
                throw Fault(i, entry, $"unknown trail '{look}': no particle look of that name in {ParticlesPath}");
            }
            var sprite = SpriteNamed(d.sprite, "sprite", true, i, entry)!;
            // The range is tested first, so the remainders never divide by zero. A 32x16 sprite
            // can be cut by 4, as both sides divide evenly, but not by 3, since 32 leaves a
            // remainder of 2.
            if (d.pieces < 1 || d.pieces > 4 || sprite.Source.Width % d.pieces != 0 || sprite.Source.Height % d.pieces != 0)
            {
                throw Fault(i, entry, $"pieces {d.pieces} must be 1 to 4 and divide the sprite's {sprite.Source.Width}x{sprite.Source.Height} pixels");
            }
            if (d.pieces > 1 && missileType == "MysticSpell")
            {
                throw Fault(i, entry, "a mystic spell is tinted as one body; its pieces must be 1");
            }
            // The test is for null, so even an empty frames array is refused here when there is
            // more than one piece.
            if (d.pieces > 1 && d.frames is not null)
            {
                throw Fault(i, entry, "a body in pieces cannot flip through frames; give it pieces or frames");
            }
            var frameSeconds = d.frameSeconds ?? 0.1f;
            if (!(frameSeconds > 0f) || !float.IsFinite(frameSeconds))
            {
                throw Fault(i, entry, $"frameSeconds {Text(frameSeconds)} must be above 0");
            }
            // Unlike frameSeconds, which falls back to 0.1, the spawn rate has no default and must
            // be given.
            var rate = d.spawnRateSecs ?? throw Fault(i, entry, "spawnRateSecs is missing");
            if (!(rate > 0f) || !float.IsFinite(rate))
            {
                throw Fault(i, entry, $"spawnRateSecs {Text(rate)} must be above 0");
            }
            // Frames must match the sprite's pixel size, and the list is empty when the file gives
            // none. The size test is written as 'above 0, or else throw', so NaN is refused as
            // well.
            result[i] = new MissileKind
            {
                name = d.name!,
                missileType = missileType,
                sprite = sprite,
                pieces = d.pieces,
                frames = Frames(d.frames, "frames", [], sprite, i, entry),
                frameSeconds = frameSeconds,
                tag = Required(d.tag, "tag", i, entry),
                deadlyToPlayer = d.deadlyToPlayer,
                spawnRateSecs = rate,
                startingSpeed = NotNegative(d.startingSpeed, "startingSpeed", i, entry),
                speederOn = d.speederOn,
                despawnSpeederOn = d.despawnSpeederOn,
                size = d.size > 0f ? d.size : throw Fault(i, entry, $"size {Text(d.size)} must be above 0"),
                fixToGrid = d.fixToGrid,
                movingSound = d.movingSound is null ? null : SoundNamed(d.movingSound, "movingSound", i, entry),
                mysticSpellColors = Array.AsReadOnly(spellColours),
                breakIntoParticles = d.breakIntoParticles,
                trail = trail,
                light = GlowOf(d.light, i, entry),
            };
        }
        return Array.AsReadOnly(result);
    }

    /// <summary>
    /// No light in the data means no glow, which is valid and gives null. The field argument only
    /// changes the wording of a fault: liquids and missiles use the default, while creature looks
    /// pass their own label.
    /// </summary>
    private Glow? GlowOf(GlowData? light, int index, string entry, string field = "light")
    {
        if (light is null)
        {
            return null;
        }
        // Zero, negative and NaN values all fail the negated comparisons, so a glow that is given
        // must have some reach and strength; to have none, the data leaves it out.
        if (!(light.radius > 0f) || !(light.intensity > 0f))
        {
            throw Fault(index, entry, $"a {field} needs a radius and an intensity above 0");
        }
        return new Glow(ColourOf(light.color, $"{field} color", index, entry), light.intensity, light.radius);
    }

    private IReadOnlyList<LiquidKind> ReadLiquids(string text, LiquidsFile data)
    {
        Begin(LiquidsPath, text, "liquids", data.liquids);
        var list = data.liquids!;
        var result = new LiquidKind[list.Length];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Length; i++)
        {
            var d = list[i] ?? throw Fault(i, $"liquid {i}", "the entry is null");
            var entry = KindEntry("liquid", i, d.name, names);
            // The surface frames have no picture to match, so they only have to agree with the
            // first frame among themselves. Left out, the surface is an empty list.
            result[i] = new LiquidKind
            {
                name = d.name!,
                sprite = SpriteNamed(d.sprite, "sprite", true, i, entry)!,
                color = ColourOf(d.color, "color", i, entry),
                light = GlowOf(d.light, i, entry),
                surface = Frames(d.surface, "surface", [], null, i, entry),
            };
        }
        return Array.AsReadOnly(result);
    }

    /// <summary>
    /// Chests are told apart by type and not by name, so each type may appear once. HasChest later
    /// relies on these types to check biomes and accessories.
    /// </summary>
    private IReadOnlyList<ChestKind> ReadChests(string text, ChestsFile data)
    {
        Begin(ChestsPath, text, "chests", data.chests);
        var list = data.chests!;
        var result = new ChestKind[list.Length];
        for (var i = 0; i < list.Length; i++)
        {
            var d = list[i] ?? throw Fault(i, $"chest {i}", "the entry is null");
            var entry = $"chest {i}{Quoted(d.names)}";
            var type = d.type is null ? throw Fault(i, entry, "type is missing") : EnumNamed<ChestType>(d.type, "type", i, entry);
            // None is a valid name of the enum, so it parses without complaint, but accessories
            // use it to say that they come from no chest.
            if (type == ChestType.None)
            {
                throw Fault(i, entry, "type None is no chest kind");
            }
            // Only the slots before i are filled, so the scan stops there: chest 2 is compared
            // with chests 0 and 1. Going further would dereference null.
            for (var k = 0; k < i; k++)
            {
                if (result[k].type == type)
                {
                    throw Fault(i, entry, $"type {type} is already chest {k}");
                }
            }
            result[i] = new ChestKind
            {
                type = type,
                names = Names(d.names, i, entry),
                worldSprite = SpriteNamed(d.worldSprite, "worldSprite", true, i, entry)!,
                uiSprite = SpriteNamed(d.uiSprite, "uiSprite", true, i, entry)!,
            };
        }
        return Array.AsReadOnly(result);
    }

    /// <summary>
    /// Maps events to clips in two passes: the first refuses unknown and repeated events, the
    /// second demands that none is missing. After both, the keys are exactly the names in
    /// SoundEvents.All.
    /// </summary>
    private IReadOnlyDictionary<string, SoundClip?> ReadSoundEvents(string text, SoundsFile data)
    {
        Begin(SoundsPath, text, "sounds", data.sounds);
        var list = data.sounds!;
        var result = new Dictionary<string, SoundClip?>(StringComparer.Ordinal);
        for (var i = 0; i < list.Length; i++)
        {
            var d = list[i] ?? throw Fault(i, $"sound {i}", "the entry is null");
            // The event is quoted in the label only when there is one, because the label has to
            // exist before Required can report a blank event.
            var entry = $"sound {i}" + (string.IsNullOrWhiteSpace(d.@event) ? "" : $" '{d.@event}'");
            var name = Required(d.@event, "event", i, entry);
            if (!SoundEvents.All.Contains(name))
            {
                throw Fault(i, entry, $"unknown event '{name}'; known: {Known(SoundEvents.All)}");
            }
            // An event may be left silent on purpose by mapping it to null.
            if (!result.TryAdd(name, d.sound is null ? null : SoundNamed(d.sound, "sound", i, entry)))
            {
                throw Fault(i, entry, $"event '{name}' is mapped twice");
            }
        }
        // A moment left out would play nothing without a word; silence is chosen by mapping it to null.
        foreach (var name in SoundEvents.All)
        {
            // The key is tested and not the value, since a null clip is a deliberate choice. There
            // is no entry to point at for a missing event, so the exception is built directly
            // instead of through Fault.
            if (!result.ContainsKey(name))
            {
                throw new ContentException(file, 0, $"event '{name}' has no sound; map it to one, or to null to keep it silent");
            }
        }
        return result;
    }

    /// <summary>
    /// Groups the texts under their cause. A cause may be any text that is not blank, and a second
    /// entry for it is refused, so alternative texts must stand together in one entry.
    /// </summary>
    private IReadOnlyDictionary<string, IReadOnlyList<string>> ReadEndReasons(string text, EndReasonsFile data)
    {
        Begin(EndReasonsPath, text, "endReasons", data.endReasons);
        var list = data.endReasons!;
        var result = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        for (var i = 0; i < list.Length; i++)
        {
            var d = list[i] ?? throw Fault(i, $"end reason {i}", "the entry is null");
            var entry = $"end reason {i}" + (string.IsNullOrWhiteSpace(d.cause) ? "" : $" '{d.cause}'");
            var cause = Required(d.cause, "cause", i, entry);
            if (!result.TryAdd(cause, Names(d.texts, i, entry)))
            {
                throw Fault(i, entry, $"cause '{cause}' has two texts");
            }
        }
        return result;
    }

    /// <summary>
    /// Builds the table that missiles take their trails from, then checks that the looks the game
    /// itself asks for are present. Further looks are allowed and can serve as trails.
    /// </summary>
    private IReadOnlyDictionary<string, ParticlePreset> ReadParticles(string text, ParticlesFile data)
    {
        Begin(ParticlesPath, text, "particles", data.particles);
        var list = data.particles!;
        var result = new Dictionary<string, ParticlePreset>(StringComparer.Ordinal);
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Length; i++)
        {
            var d = list[i] ?? throw Fault(i, $"particles {i}", "the entry is null");
            var entry = KindEntry("particles", i, d.name, names);
            // Each of these pairs holds the minimum in X and the maximum in Y. A range left out
            // takes the two numbers given here, so a missing lifetime runs from 0.4 to 0.8.
            var size = Range(d.startSize, "startSize", 0.1f, 0.2f, i, entry);
            var speed = Range(d.startSpeed, "startSpeed", 1f, 2f, i, entry);
            var life = Range(d.lifetime, "lifetime", 0.4f, 0.8f, i, entry);
            if (d.maxParticles < 1)
            {
                throw Fault(i, entry, $"maxParticles {d.maxParticles} must be 1 or more");
            }
            // Assigning by key cannot overwrite an earlier look, because KindEntry has already
            // refused a repeated name. Gravity left out becomes (0, -6); a given pair may have
            // either sign, while burst, rate, shapeRadius and endSizeFactor must not be negative.
            result[d.name!] = new ParticlePreset
            {
                Name = d.name!,
                Sprite = SpriteNamed(d.sprite, "sprite", true, i, entry)!,
                MaxParticles = d.maxParticles,
                Looping = d.looping,
                Burst = NotNegative(d.burst, "burst", i, entry),
                Rate = NotNegative(d.rate, "rate", i, entry),
                StartColour = ColourOf(d.startColour, "startColour", i, entry),
                StartColourAlt = d.startColourAlt is null ? null : ColourOf(d.startColourAlt, "startColourAlt", i, entry),
                StartSizeMin = size.X,
                StartSizeMax = size.Y,
                StartSpeedMin = speed.X,
                StartSpeedMax = speed.Y,
                LifetimeMin = life.X,
                LifetimeMax = life.Y,
                Direction = Finite(d.direction, "direction", i, entry),
                Spread = Finite(d.spread, "spread", i, entry),
                ShapeRadius = NotNegative(d.shapeRadius, "shapeRadius", i, entry),
                Gravity = d.gravity is null ? new Vector2(0f, -6f) : Pair(d.gravity, "gravity", i, entry),
                SpinMax = Finite(d.spinMax, "spinMax", i, entry),
                EndSizeFactor = NotNegative(d.endSizeFactor, "endSizeFactor", i, entry),
            };
        }
        foreach (var name in ParticleLooks.All)
        {
            // Without this check a missing look would only come to light when the game asked for
            // it by name.
            if (!result.ContainsKey(name))
            {
                throw new ContentException(file, 0, $"no particle look named '{name}', and the game dresses emitters in it");
            }
        }
        return result;
    }

    // ---- names across files -------------------------------------------------------------------

    private void CheckReferences(string biomesText, IReadOnlyList<Biome> biomes, string itemsText, IReadOnlyList<Item> accessories, Kinds kinds)
    {
        // The names go into sets once, as they are looked up for each entry of each biome below.
        // They compare ordinally, so a difference in case counts as an unknown name.
        var creatureNames = kinds.Creatures.Select(k => k.name).ToHashSet(StringComparer.Ordinal);
        var missileNames = kinds.Missiles.Select(k => k.name).ToHashSet(StringComparer.Ordinal);
        var liquidNames = kinds.Liquids.Select(k => k.name).ToHashSet(StringComparer.Ordinal);
        // The biomes were read earlier, so the shared state has to be turned back to their file;
        // otherwise the faults below would be reported against whichever file was read last.
        file = BiomesPath;
        lines = EntryLines.Of(biomesText, "biomes");
        // The list index goes to Fault as the entry's index, so the biomes must still be in the
        // order of the file. The label also counts on each biome having at least one name.
        for (var i = 0; i < biomes.Count; i++)
        {
            var b = biomes[i];
            var entry = $"biome {i} '{b.names[0]}'";
            // A danger may be a creature or a missile. That is why ReadMissiles refuses a name
            // that a creature already has.
            foreach (var danger in b.dangers)
            {
                if (!creatureNames.Contains(danger) && !missileNames.Contains(danger))
                {
                    throw Fault(i, entry, $"danger '{danger}' is neither a creature in {CreaturesPath} nor a missile in {MissilesPath}");
                }
            }
            // Unlike the dangers, these may name creatures only; a missile's name is refused.
            foreach (var misc in b.miscs)
            {
                if (!creatureNames.Contains(misc))
                {
                    throw Fault(i, entry, $"misc '{misc}' is no creature in {CreaturesPath}");
                }
            }
            foreach (var liquid in b.liquids)
            {
                if (!liquidNames.Contains(liquid))
                {
                    throw Fault(i, entry, $"liquid '{liquid}' is not in {LiquidsPath}");
                }
            }
            // Every biome needs a chest. A chestType of None fails as well, because ReadChests
            // never lets a chest of that type into the list.
            if (!HasChest(kinds.Chests, b.chestType))
            {
                throw Fault(i, entry, $"chestType {b.chestType} has no chest in {ChestsPath}");
            }
        }

        // The state moves on to the items file and its accessories list, so that the index in the
        // loop below matches that list's entries.
        file = ItemsPath;
        lines = EntryLines.Of(itemsText, "accessories");
        for (var i = 0; i < accessories.Count; i++)
        {
            var a = accessories[i];
            // None means that the accessory comes from no chest, so there is nothing to look up.
            if (a.chestSource != ChestType.None && !HasChest(kinds.Chests, a.chestSource))
            {
                throw Fault(i, $"accessories {i} '{a.itemId}'", $"chestSource {a.chestSource} has no chest in {ChestsPath}");
            }
        }
    }

    private static bool HasChest(IReadOnlyList<ChestKind> chests, ChestType type)
    {
        foreach (var c in chests)
        {
            if (c.type == type)
            {
                return true;
            }
        }
        return false;
    }

    // ---- fields -------------------------------------------------------------------------------

    private string KindEntry(string kind, int index, string? name, HashSet<string> seen)
    {
        // Blank names count as missing, and the label here can only give the index. A name is not
        // trimmed, so a trailing space makes a different name.
        if (string.IsNullOrWhiteSpace(name))
        {
            throw Fault(index, $"{kind} {index}", "name is missing");
        }
        var entry = $"{kind} {index} '{name}'";
        // Add both tests and records the name. The caller owns the set and must pass the same one
        // for each entry of a list, or repeats go unnoticed.
        if (!seen.Add(name))
        {
            throw Fault(index, entry, $"the name '{name}' is used twice");
        }
        return entry;
    }

    /// <summary>
    /// Returns the value as written, without trimming; only null, empty and all-blank text is
    /// refused.
    /// </summary>
    private string Required(string? value, string field, int index, string entry) =>
        string.IsNullOrWhiteSpace(value) ? throw Fault(index, entry, $"{field} is missing") : value;

    private SoundClip SoundNamed(string name, string field, int index, string entry) =>
        references.Sounds.TryGetValue(name, out var clip) ? clip : throw Fault(index, entry, $"unknown sound '{name}' for {field}");

    /// <summary>
    /// Null and an empty array both mean no sounds here, unlike Frames, where an empty array is a
    /// fault. One unknown name fails the whole entry.
    /// </summary>
    private IReadOnlyList<SoundClip> SoundsNamed(string[]? names, string field, int index, string entry)
    {
        if (names is null || names.Length == 0)
        {
            return Array.Empty<SoundClip>();
        }
        var clips = new SoundClip[names.Length];
        for (var k = 0; k < names.Length; k++)
        {
            clips[k] = SoundNamed(names[k], field, index, entry);
        }
        return Array.AsReadOnly(clips);
    }

    /// <summary>
    /// Refuses both infinities as well as NaN; negative values pass.
    /// </summary>
    private float Finite(float value, string field, int index, string entry) =>
        float.IsFinite(value) ? value : throw Fault(index, entry, $"{field} is not a number");

    /// <summary>
    /// Zero passes. NaN fails the comparison and infinity the second test, so the result is always
    /// a finite number of 0 or more.
    /// </summary>
    private float NotNegative(float value, string field, int index, string entry) =>
        value >= 0f && float.IsFinite(value) ? value : throw Fault(index, entry, $"{field} {Text(value)} is negative");

    private Vector2 Pair(float[] pair, string field, int index, string entry)
    {
        if (pair.Length != 2)
        {
            throw Fault(index, entry, $"{field} needs 2 numbers, found {pair.Length}");
        }
        return new Vector2(Finite(pair[0], field, index, entry), Finite(pair[1], field, index, entry));
    }

    /// <summary>
    /// Pair has already refused a wrong count and values that are not finite, so only the sign is
    /// left to test. Zero on either axis is refused.
    /// </summary>
    private Vector2 Size(float[] size, int index, string entry)
    {
        var s = Pair(size, "size", index, entry);
        return s.X > 0f && s.Y > 0f ? s : throw Fault(index, entry, "size must be above 0 on both axes");
    }

    /// <summary>
    /// The default pair is returned unchecked, so callers must pass a sensible one. Equal ends are
    /// allowed: [1, 1] gives a fixed value, while [2, 1] and [-1, 1] are refused.
    /// </summary>
    private Vector2 Range(float[]? range, string field, float min, float max, int index, string entry)
    {
        if (range is null)
        {
            return new Vector2(min, max);
        }
        var r = Pair(range, field, index, entry);
        return r.X >= 0f && r.X <= r.Y ? r : throw Fault(index, entry, $"{field} must be [min, max] with 0 <= min <= max");
    }

    /// <summary>
    /// Joins names for a fault message and says 'none' for an empty list, so that the sentence does
    /// not break off after the colon.
    /// </summary>
    private static string Known(IEnumerable<string> names)
    {
        var list = string.Join(", ", names);
        return list.Length == 0 ? "none" : list;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point in messages: 0.5 would read '0,5' on a machine
    /// set to a decimal comma.
    /// </summary>
    private static string Text(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
