/*
 * Reads one missile entry, with sprites, sound, trail and colours still as strings. Size and
 * pieces start at 1, so an entry that omits them gets a whole, unscaled body instead of 0.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class MissileData
{
    public string? name { get; set; }
    public string? missileType { get; set; }
    public string? sprite { get; set; }
    public string? tag { get; set; }
    public bool deadlyToPlayer { get; set; }
    /// <summary>
    /// Nullable, like frameSeconds, so omission can be told from a written 0.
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
    public string? trail { get; set; }
    public int pieces { get; set; } = 1;
    public string[]? frames { get; set; }
    public float? frameSeconds { get; set; }
    public GlowData? light { get; set; }
}
