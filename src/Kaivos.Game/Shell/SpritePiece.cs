using Kaivos.Engine.Physics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.Shell;

/// <summary>One flying piece of a broken creature or missile: a copy of one of its sprites on a free body, gone after a while.</summary>
public sealed class SpritePiece : Behaviour
{
    [SceneRef] public SpriteLayer layer;
    [SceneRef] public Rigidbody2D body;

    /// <summary>The scaled time at which the piece hides itself and is free for the next burst.</summary>
    public double hideAt;

    protected override void Update()
    {
        if (Scene.Time.Time >= hideAt)
        {
            SceneObject.SetActive(false);
        }
    }
}
