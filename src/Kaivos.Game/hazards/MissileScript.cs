using Kaivos.Engine.Scene;

namespace Kaivos.Game.Hazards;

/// <summary>A flying danger.</summary>
public sealed class MissileScript : Behaviour
{
    /// <summary>Seconds between launches of this missile, before the random spread.</summary>
    public float spawnRateSecs = 10f;
}
