using Kaivos.Engine.Physics;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.Hazards;

/// <summary>
/// The flesh-eater's head, where its bite lands: the start of a touch counts as touching the creature
/// itself (its hit sound, the drill breaking it) and flashes its look.
/// </summary>
public sealed class FleshEaterHead : Behaviour, IContactListener
{
    [SceneRef] public NpcScript npc;

    [SceneRef(Optional = true)] public NpcLooks? looks;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Tag != PlayerHitBox.HitBoxTag)
        {
            return;
        }
        looks?.Hit();
        npc.OnTriggerEnter2D(other);
    }
}
