using System.Numerics;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Rendering;

namespace Kaivos.Game.Definitions;

/// <summary>
/// One kind of creature as the data file defines it: the look, the collider's tag (what the miner's hit
/// box reads as the cause), the placement flags, the sounds, and the key of its movement behaviour.
/// </summary>
public sealed class NpcKind
{
    /// <summary>The name the biomes' <c>dangers</c> and <c>miscs</c> use; pooled creatures carry it.</summary>
    public required string name { get; init; }
    public required Sprite sprite { get; init; }

    /// <summary>Sprites of the creature's other parts, by the name its behaviour asks for (a flesh-eater's stem).</summary>
    public IReadOnlyDictionary<string, Sprite> parts { get; init; } = new Dictionary<string, Sprite>();
    public required string tag { get; init; }

    /// <summary>The key of the movement behaviour; null for a creature that stays where it is placed.</summary>
    public string? behaviour { get; init; }

    /// <summary>The behaviour's settings, every one of them known to it.</summary>
    public IReadOnlyDictionary<string, float> settings { get; init; } = new Dictionary<string, float>();

    /// <summary>The collider, in cells.</summary>
    public Vector2 size { get; init; } = new(0.6f, 0.6f);

    public bool requiresSolidBlock { get; init; }
    public bool requiresSolidBlockMineable { get; init; }
    public bool requiresEmptyBlock { get; init; }
    public bool breakIntoParts { get; init; }
    public bool pet { get; init; }

    /// <summary>The stat that protects the miner from this creature; null when none does.</summary>
    public statType? immunityStat { get; init; }

    public IReadOnlyList<SoundClip> hitPlayerSounds { get; init; } = [];
    public IReadOnlyList<SoundClip> destroyedSounds { get; init; } = [];
    public IReadOnlyList<SoundClip> randomSounds { get; init; } = [];

    /// <summary>The frames, light and tints; null for a kind drawn with its one sprite.</summary>
    public NpcLook? looks { get; init; }

    /// <summary>A setting of the behaviour, or <paramref name="fallback"/> when the data leaves it out.</summary>
    public float Setting(string key, float fallback) => settings.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>The sprite of part <paramref name="key"/>, or null when the data gives none.</summary>
    public Sprite? Part(string key) => parts.TryGetValue(key, out var s) ? s : null;

    public override string ToString() => name;
}
