namespace Kaivos.Game.Hazards;

/// <summary>
/// What a hazard's collider passes on to the behaviour that owns it. A receiver answers only the messages
/// that mean something to it; the rest do nothing.
/// </summary>
/// <remarks>All three are delivered on the main thread: <see cref="HitPlayer"/> from the fixed step,
/// <see cref="Explode"/> from a blast, <see cref="Disable"/> from a distance check in the frame.</remarks>
public interface IHazardMessages
{
    /// <summary>The miner's hit box touches the hazard; sent on every physics step of the contact.</summary>
    void HitPlayer()
    {
    }

    /// <summary>A blast reached the hazard.</summary>
    void Explode()
    {
    }

    /// <summary>The miner has left the hazard far behind.</summary>
    void Disable()
    {
    }
}
