using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Hazards;

/// <summary>A flying danger.</summary>
public sealed class MissileScript : Behaviour
{
    /// <summary>The kind this missile was made from.</summary>
    public MissileKind kind = null!;

    /// <summary>Seconds between launches of this missile, before the random spread.</summary>
    public float spawnRateSecs = 10f;
}
