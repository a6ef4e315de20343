using System.Numerics;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.World;

/// <summary>The mine cart that drops the miner off at a run's start rolls away to the right and is put away off screen.</summary>
public sealed class MineCartScript : Behaviour
{
    public const float Speed = 3f;
    public const float PutAwayX = 20f;

    protected override void Update()
    {
        var p = SceneObject.Position;
        p.X += Speed * Scene.Time.DeltaTime;
        SceneObject.Position = p;
        if (p.X > PutAwayX)
        {
            SceneObject.SetActive(false);
        }
    }
}
