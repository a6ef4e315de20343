using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.Shell;

/// <summary>One cloud over the surface: it drifts right at its own speed and is gone once past the right edge of the sky.</summary>
public sealed class SkyCloudScript : Behaviour
{
    public const float MinSpeed = 0.5f;
    public const float MaxSpeed = 1.2f;

    /// <summary>Past this x the cloud is out of every view of the surface.</summary>
    public const float RightEdge = 10f;

    /// <summary>A new cloud fades in over this long rather than popping into the sky.</summary>
    public const float FadeIn = 1f;

    /// <summary>World units a second, to the right.</summary>
    public float speed;

    [SceneRef] public SpriteLayer layer;

    private float alpha;
    private float age;

    /// <summary>Seconds since it was spawned, counted until it has faded in.</summary>
    public float Age => age;

    /// <summary>Gives the cloud a new speed; the alpha it was coloured with is the one it fades in to.</summary>
    public void Spawn(IRandomSource? random = null)
    {
        speed = (random ?? Scene.Random).Range(MinSpeed, MaxSpeed);
        alpha = layer.Colour.A;
        age = 0f;
        layer.Colour = layer.Colour.WithAlpha(0f);
    }

    protected override void Update()
    {
        var dt = Scene.Time.DeltaTime;
        var p = SceneObject.Position;
        p.X += speed * dt;
        SceneObject.Position = p;
        if (p.X > RightEdge)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (age < FadeIn)
        {
            age += dt;
            layer.Colour = layer.Colour.WithAlpha(alpha * MathUtil.Clamp01(age / FadeIn));
        }
    }
}
