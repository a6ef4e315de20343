using Kaivos.Engine.Physics;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.Hazards;

/// <summary>
/// Sits on a hazard's trigger and tells the hazard's own behaviour when the miner's hit box touches it,
/// on the first physics step of the contact and every step after, so a hazard the miner stands in keeps
/// hurting once his invincibility runs out. Blasts reach the hazard through <see cref="OnExplode"/>.
/// </summary>
public sealed class ColliderMessager : Behaviour, IContactListener
{
    /// <summary>The behaviour that receives the messages; one that is not a hazard receiver ignores them.</summary>
    [SceneRef] public Behaviour parentScript;

    private IHazardMessages? Receiver => parentScript as IHazardMessages;

    public void OnTriggerEnter2D(Collider2D other) => Relay(other);

    public void OnTriggerStay2D(Collider2D other) => Relay(other);

    /// <summary>A blast that reaches this collider calls this.</summary>
    public void OnExplode() => Receiver?.Explode();

    private void Relay(Collider2D other)
    {
        if (other.Tag == PlayerHitBox.HitBoxTag)
        {
            Receiver?.HitPlayer();
        }
    }
}
