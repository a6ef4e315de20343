using System.Numerics;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.Run;

/// <summary>Turns its object to face the way it moved this frame (straight down reads 0 degrees).</summary>
public sealed class DirectionAligner : Behaviour
{
    public Vector2 graphicsLastFrame;

    protected override void Update()
    {
        var p = SceneObject.Position2;
        var d = p - graphicsLastFrame;
        var angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI) + 90f;
        SceneObject.LocalRotation = angle - (SceneObject.Parent?.Rotation ?? 0f);
        graphicsLastFrame = p;
    }
}
