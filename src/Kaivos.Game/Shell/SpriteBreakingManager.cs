using System.Numerics;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Run;

namespace Kaivos.Game.Shell;

/// <summary>
/// Breaks a destroyed creature or missile into flying copies of its sprites, thrown away from the miner.
/// The pieces are cosmetic: they fall through everything and touch nothing.
/// </summary>
public sealed class SpriteBreakingManager : Manager<SpriteBreakingManager>
{
    public const float MinImpulse = 2f;
    public const float MaxImpulse = 3.5f;
    public const float PieceLifetime = 2f;

    /// <summary>Every piece, flying or waiting; its first child is the template of any more.</summary>
    [SceneRef] public SceneObject particlePool;

    /// <summary>The chance behind the pieces' throws, apart from the game's own so that a look changes no run; the scene's when unset.</summary>
    public IRandomSource? random;

    private Pool<SpritePiece>? pool;
    // PERF: a burst walks the broken object's sprites into this list instead of a new one each time.
    [SceneRef] private readonly List<SpriteLayer> parts = [];

    private Pool<SpritePiece> Pool => pool ??= Pool<SpritePiece>.OfChildren(particlePool);

    /// <summary>Every piece made so far; for tests and tools.</summary>
    public IReadOnlyList<SpritePiece> Pieces => Pool.Members;

    /// <summary>
    /// Throws a piece for every sprite of <paramref name="parent"/> and of everything under it, shown or
    /// not, each from where its sprite is, turned and scaled as it is, away from the miner.
    /// </summary>
    public void BreakEntryIntoSpriteParticles(SceneObject parent)
    {
        parts.Clear();
        parent.GetComponentsInChildren(parts, includeInactive: true);
        var miner = GameManager.instance.playerHolder.Position2;
        var hideAt = Scene.Time.Time + PieceLifetime;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var from = part.SceneObject;
            var piece = Pool.TakeIdle();
            var o = piece.SceneObject;
            var at = from.Position2;
            o.Position = new Vector3(at, o.Position.Z);
            o.LocalRotation = from.Rotation;
            var scale = from.LossyScale;
            o.LocalScale = new Vector3(scale, 1f);

            var layer = piece.layer;
            layer.Sprite = part.Sprite;
            layer.SortingOrder = part.SortingOrder;
            layer.MaskInteraction = part.MaskInteraction;
            layer.Colour = part.Colour;
            layer.FlipX = part.FlipX;
            layer.FlipY = part.FlipY;
            layer.DrawSize = part.DrawSize;

            var body = piece.body;
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
            body.AddImpulse(AwayFrom(miner, at) * (random ?? Scene.Random).Range(MinImpulse, MaxImpulse));
            piece.hideAt = hideAt;
            o.SetActive(true);
        }
        parts.Clear();
    }

    // A piece right on the miner (or with no miner about) flies straight up rather than nowhere.
    private static Vector2 AwayFrom(Vector2? miner, Vector2 at)
    {
        if (miner is not { } m)
        {
            return Vector2.UnitY;
        }
        var d = at - m;
        var length = d.Length();
        return length > 1e-4f ? d / length : Vector2.UnitY;
    }
}
