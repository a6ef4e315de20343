using Kaivos.Engine.Physics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.Shell;

/// <summary>Authors the pools of the small effects: broken sprites' pieces, loot texts, clouds.</summary>
public static class EffectsBuilder
{
    public static void Build(Scene scene, SpriteBreakingManager breaking)
    {
        var root = scene.CreateObject("Effects");
        breaking.particlePool = scene.CreateObject("Sprite Pieces", root);
        BuildPiece(scene, breaking.particlePool);
    }

    // A piece falls freely and has no shape: it can neither snag the miner nor cost a contact with the blocks it passes.
    private static SpritePiece BuildPiece(Scene scene, SceneObject pool)
    {
        var o = scene.CreateObject("Piece", pool);
        o.SetActive(false);
        var piece = o.AddComponent<SpritePiece>();
        piece.layer = o.AddComponent<SpriteLayer>();
        var body = o.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        body.Mass = 1f;
        piece.body = body;
        return piece;
    }
}
