using Kaivos.Engine.Audio;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;

namespace Kaivos.Game.Definitions;

/// <summary>One kind of missile as the data file defines it.</summary>
public sealed class MissileKind
{
    /// <summary>The name the biomes' <c>dangers</c> use.</summary>
    public required string name { get; init; }

    /// <summary>The cause a hit costs a life with; "Boulder" and "MysticSpell" are placed by rules of their own.</summary>
    public required string missileType { get; init; }
    public required Sprite sprite { get; init; }
    public required string tag { get; init; }
    public bool deadlyToPlayer { get; init; }
    public float spawnRateSecs { get; init; }
    public float startingSpeed { get; init; }
    public bool speederOn { get; init; }
    public bool despawnSpeederOn { get; init; }
    public float size { get; init; } = 1f;
    public bool fixToGrid { get; init; }
    public SoundClip? movingSound { get; init; }

    /// <summary>For a mystic spell: green, blue, yellow and pink.</summary>
    public IReadOnlyList<Colour> mysticSpellColors { get; init; } = [];
    public bool breakIntoParticles { get; init; }

    /// <summary>The body is drawn as this many columns and rows of its sprite, so breaking throws each apart; 1 keeps it whole.</summary>
    public int pieces { get; init; } = 1;

    /// <summary>The body's flip-book in flight, each frame held <see cref="frameSeconds"/>; empty keeps the sprite still.</summary>
    public IReadOnlyList<Sprite> frames { get; init; } = [];
    public float frameSeconds { get; init; } = 0.1f;

    /// <summary>The particles left behind in flight, or none.</summary>
    public ParticlePreset? trail { get; init; }

    /// <summary>The missile's own light, so it shows in the dark; a mystic spell's takes the colour of each launch.</summary>
    public Glow? light { get; init; }

    public override string ToString() => name;
}
