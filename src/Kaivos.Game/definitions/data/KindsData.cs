/*
 * Gives the authored creatures, missiles, liquids, chests, sounds, end reasons and particles a
 * typed shape to be read into. A root type holds a nullable array whose entries may be null too,
 * so a reader has to check both before using an entry. Kinds, tags and colours stay plain text,
 * and nothing here checks them. A plain number or flag that is left out keeps its initialiser, or
 * 0 or false where it has none.
 */
namespace Kaivos.Game.Definitions.Data;

#pragma warning disable IDE1006 // property names mirror the data files' keys

internal sealed class CreaturesFile
{
    public CreatureData?[]? creatures { get; set; }
}

internal sealed class CreatureData
{
    public string? name { get; set; }
    public string? sprite { get; set; }
    public string? tag { get; set; }
    public string? behaviour { get; set; }
    /// <summary>
    /// Numbers keyed by name, so an entry can carry a value that has no property here; a misspelt
    /// key still loads.
    /// </summary>
    public Dictionary<string, float>? settings { get; set; }
    /// <summary>
    /// The type fixes no length, so check the element count before indexing.
    /// </summary>
    public float[]? size { get; set; }
    public bool requiresSolidBlock { get; set; }
    public bool requiresSolidBlockMineable { get; set; }
    public bool requiresEmptyBlock { get; set; }
    public bool breakIntoParts { get; set; }
    public bool pet { get; set; }
    public string? immunityStat { get; set; }
    public string[]? hitPlayerSounds { get; set; }
    public string[]? destroyedSounds { get; set; }
    public string[]? randomSounds { get; set; }
}

internal sealed class MissilesFile
{
    public MissileData?[]? missiles { get; set; }
}

internal sealed class MissileData
{
    public string? name { get; set; }
    public string? missileType { get; set; }
    public string? sprite { get; set; }
    public string? tag { get; set; }
    public bool deadlyToPlayer { get; set; }
    /// <summary>
    /// Nullable, unlike startingSpeed, so a rate left out can be told apart from a written 0.
    /// </summary>
    public float? spawnRateSecs { get; set; }
    public float startingSpeed { get; set; }
    public bool speederOn { get; set; }
    public bool despawnSpeederOn { get; set; }
    public float size { get; set; } = 1f;
    public bool fixToGrid { get; set; }
    public string? movingSound { get; set; }
    public string[]? mysticSpellColors { get; set; }
    public bool breakIntoParticles { get; set; }
}

internal sealed class LiquidsFile
{
    public LiquidData?[]? liquids { get; set; }
}

internal sealed class LiquidData
{
    public string? name { get; set; }
    public string? sprite { get; set; }
    public string? color { get; set; }
    /// <summary>
    /// Null when the entry gives no light, which differs from a light whose radius is 0.
    /// </summary>
    public GlowData? light { get; set; }
}

internal sealed class GlowData
{
    public string? color { get; set; }
    public float intensity { get; set; } = 1f;
    public float radius { get; set; }
}

internal sealed class ChestsFile
{
    public ChestData?[]? chests { get; set; }
}

internal sealed class ChestData
{
    public string? type { get; set; }
    public string[]? names { get; set; }
    public string? worldSprite { get; set; }
    public string? uiSprite { get; set; }
}

internal sealed class SoundsFile
{
    public SoundEventData?[]? sounds { get; set; }
}

internal sealed class SoundEventData
{
    /// <summary>
    /// The @ only lets a C# keyword be used as a name; the property itself is called event,
    /// matching the key.
    /// </summary>
    public string? @event { get; set; }
    public string? sound { get; set; }
}

internal sealed class EndReasonsFile
{
    public EndReasonData?[]? endReasons { get; set; }
    /// <summary>
    /// Sits beside the list rather than in it, so these texts belong to no cause.
    /// </summary>
    public string[]? otherwise { get; set; }
}

internal sealed class EndReasonData
{
    public string? cause { get; set; }
    public string[]? texts { get; set; }
}

internal sealed class ParticlesFile
{
    public ParticleData?[]? particles { get; set; }
}

internal sealed class ParticleData
{
    public string? name { get; set; }
    public string? sprite { get; set; }
    public int maxParticles { get; set; } = 64;
    public bool looping { get; set; } = true;
    public int burst { get; set; }
    /// <summary>
    /// With burst and rate both left out, both are 0, although looping is still true.
    /// </summary>
    public float rate { get; set; }
    public string? startColour { get; set; }
    public string? startColourAlt { get; set; }
    public float[]? startSize { get; set; }
    public float[]? startSpeed { get; set; }
    public float[]? lifetime { get; set; }
    public float direction { get; set; } = 90f;
    public float spread { get; set; } = 180f;
    public float shapeRadius { get; set; }
    public float[]? gravity { get; set; }
    public float spinMax { get; set; }
    /// <summary>
    /// Stays 1 when left out, so an end factor of 0 has to be written explicitly.
    /// </summary>
    public float endSizeFactor { get; set; } = 1f;
}
