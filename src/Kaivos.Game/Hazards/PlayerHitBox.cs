using Kaivos.Engine.Physics;
using Kaivos.Engine.Scene;
using Kaivos.Game.Run;

namespace Kaivos.Game.Hazards;

/// <summary>
/// The miner's hit box: a trigger a little inside his body. Whatever harmful starts touching it costs a life
/// with the cause its tag names; the run controller weighs immunities, invincibility and the drill.
/// </summary>
public sealed class PlayerHitBox : Behaviour, IContactListener
{
    public const string HitBoxTag = "PlayerHitBox";

    /// <summary>The cause a collider tagged <paramref name="tag"/> hurts the miner with, or null when it is harmless.</summary>
    public static string? CauseFor(string? tag) => tag switch
    {
        "Spikes" or "FleshEater" or "Skeleton" or "Spider" or "Slime" or "SpikeBall" or "Laser" => tag,
        _ => null,
    };

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (CauseFor(other.Tag) is { } cause)
        {
            GameManager.instance.LoseLife(cause);
        }
    }
}
