using System.Numerics;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Run;
using Kaivos.Game.World;

namespace Kaivos.Game.Hazards;

/// <summary>The miner's body: coming down on a block after a fall ends the fall and puffs dust.</summary>
public sealed class PlayerCollider : Behaviour, IContactListener
{
    /// <summary>The landing dust; its first two children carry the particle emitters.</summary>
    [SceneRef] public SceneObject playerFloorHitParticles;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.Collider.Tag != NodeManager.SolidTag || !GameManager.characterFalling)
        {
            return;
        }
        GameManager.characterFalling = false;
        GameManager.instance.OnLanded();
        if (playerFloorHitParticles is not { } dust)
        {
            return;
        }
        var p = SceneObject.Position;
        dust.Position = new Vector3(p.X, p.Y - 0.5f, dust.Position.Z);
        for (var i = 0; i < Math.Min(2, dust.ChildCount); i++)
        {
            dust.GetChild(i).GetComponent<ParticleEmitter>()?.Play();
        }
    }
}
