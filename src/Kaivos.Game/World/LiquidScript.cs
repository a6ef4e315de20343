using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Run;

namespace Kaivos.Game.World;

/// <summary>
/// One liquid cell: an amount of one kind of liquid standing in an open grid cell. Each liquid tick it
/// pours into open space below and, when nothing poured down, shares with its open sides; a cell that
/// runs nearly dry vanishes. Lava hurts the miner while it holds more than a puddle, on every physics
/// step his hit box touches the cell.
/// </summary>
public sealed class LiquidScript : Behaviour, Hazards.IHazardMessages
{
    public const string LavaType = "Lava";

    /// <summary>At or below this level a cell dries up at once.</summary>
    public const float DryLevel = 2.5f;

    /// <summary>Lava above this level costs the miner a life.</summary>
    public const float HarmfulLevel = 15f;

    /// <summary>Above this level the cell bubbles.</summary>
    public const float BubblingLevel = 70f;

    /// <summary>The share of its capacity a freshly released source holds.</summary>
    public const float SourceFill = 0.75f;

    private const float EaseX = 0.14112f;
    private const float EaseY = 0.09408f;

    /// <summary>The kind of liquid, the name of the template the cell was made from.</summary>
    public string liquidType = "";
    public float liquidLevel;
    public float maxLiquidLevel = 100f;
    [SceneRef] public SpriteLayer? liquidSr;

    /// <summary>The surface strip on top of the body; a liquid without one leaves it out.</summary>
    [SceneRef(Optional = true)] public SpriteLayer? surfaceSr;

    public const string RippleClip = "Ripple";

    /// <summary>Seconds each frame of the surface is shown.</summary>
    public const float RippleSeconds = 0.45f;
    [SceneRef] public ParticleEmitter? ps;
    [SceneRef] public Light2D? light;

    /// <summary>The light's intensity when the cell is full.</summary>
    public float fullLightIntensity = 0.2f;
    public float wantedScaleX;
    public float wantedScaleY;
    public float currentScaleX;
    public float currentScaleY;

    /// <summary>The liquid's colour as authored; the drawn alpha follows the body's width.</summary>
    public Colour colour = Colour.White;

    /// <summary>The grid cell the cell stands in.</summary>
    public int CellX => MathUtil.RoundToInt(SceneObject.Position.X);
    public int CellY => MathUtil.RoundToInt(SceneObject.Position.Y);

    public bool IsHarmful => liquidType == LavaType && liquidLevel > HarmfulLevel;

    /// <summary>A source has just been placed where its pocket opened.</summary>
    public void OnSpawn()
    {
        liquidLevel = maxLiquidLevel * SourceFill;
        UpdateShape();
    }

    /// <summary>Drawn from nothing whenever the cell is (re)activated.</summary>
    protected override void OnEnable()
    {
        currentScaleX = 0f;
        currentScaleY = 0f;
        DrawBody();
    }

    /// <summary>Refreshes the cell after its level changed; a cell at the dry level vanishes with its remainder.</summary>
    public void UpdateShape()
    {
        if (ps is not null)
        {
            var bubbling = liquidLevel > BubblingLevel;
            if (bubbling && !ps.IsEmitting)
            {
                ps.Play();
            }
            else if (!bubbling && ps.IsEmitting)
            {
                ps.Stop();
            }
        }
        if (light is not null)
        {
            light.Intensity = liquidLevel / maxLiquidLevel * fullLightIntensity;
        }
        if (liquidLevel <= DryLevel)
        {
            Disable();
            return;
        }
        wantedScaleX = MathF.Min(liquidLevel / HarmfulLevel, 1f);
        wantedScaleY = liquidLevel / maxLiquidLevel;
    }

    /// <summary>Adds liquid up to the capacity; returns what did not fit.</summary>
    public float GainLiquid(float liquidToGain)
    {
        var overflow = MathF.Max(liquidLevel + liquidToGain - maxLiquidLevel, 0f);
        liquidLevel = MathF.Min(liquidLevel + liquidToGain, maxLiquidLevel);
        UpdateShape();
        return overflow;
    }

    public void LoseLiquid(float liquidToLose)
    {
        liquidLevel -= liquidToLose;
        UpdateShape();
    }

    /// <summary>The miner's hit box touches the cell; its trigger's relay sends this on every physics step of the contact.</summary>
    public void HitPlayer()
    {
        if (IsHarmful)
        {
            GameManager.instance.LoseLife(LavaType);
        }
    }

    /// <summary>
    /// One flow step: probes below, right and left in that order, and after each probe lets the liquid
    /// pour down, or, in a pass where nothing poured down, share with the open sides known so far.
    /// </summary>
    public void UpdateLiquid(LiquidFlow flow)
    {
        int x = CellX, y = CellY;
        bool belowOpen = false, rightOpen = false, leftOpen = false;
        LiquidScript? below = null, right = null, left = null;
        for (var pass = 0; pass < 3; pass++)
        {
            switch (pass)
            {
                case 0:
                    belowOpen = flow.IsOpen(x, y - 1);
                    below = flow.CellAt(x, y - 1);
                    break;
                case 1:
                    rightOpen = flow.IsOpen(x + 1, y);
                    right = flow.CellAt(x + 1, y);
                    break;
                default:
                    leftOpen = flow.IsOpen(x - 1, y);
                    left = flow.CellAt(x - 1, y);
                    break;
            }

            var flowedDown = false;
            if (liquidLevel > 0f && belowOpen)
            {
                below ??= flow.Spread(this, x, y - 1);
                var before = liquidLevel;
                var overflow = below.GainLiquid(liquidLevel);
                var moved = before - overflow;
                LoseLiquid(moved);
                flowedDown = moved > 0f;
            }
            if (leftOpen && liquidLevel > 0f && !flowedDown)
            {
                left ??= flow.Spread(this, x - 1, y);
                Share(left);
            }
            if (rightOpen && liquidLevel > 0f && !flowedDown)
            {
                right ??= flow.Spread(this, x + 1, y);
                Share(right);
            }
        }
    }

    private void Share(LiquidScript side)
    {
        if (side.liquidLevel < liquidLevel)
        {
            var share = (liquidLevel - side.liquidLevel) * 0.5f;
            var overflow = side.GainLiquid(share);
            LoseLiquid(share - overflow);
        }
    }

    /// <summary>Moves the cell to the idle liquid pool and deactivates it.</summary>
    public void Disable()
    {
        NodeManager.instance.ReleaseLiquid(this);
    }

    protected override void Update()
    {
        currentScaleX += (wantedScaleX - currentScaleX) * EaseX;
        currentScaleY += (wantedScaleY - currentScaleY) * EaseY;
        DrawBody();
    }

    // The body stands on the cell's floor: as wide as the level is deep enough, as tall as the level.
    private void DrawBody()
    {
        if (liquidSr is null)
        {
            return;
        }
        var body = liquidSr.SceneObject;
        body.LocalScale = new Vector3(currentScaleX + 0.15f, currentScaleY, 1f);
        body.LocalPosition = new Vector3(0f, -0.5f + currentScaleY * 0.5f, body.LocalPosition.Z);
        var alpha = Math.Clamp(currentScaleX, 0f, 1f);
        liquidSr.Colour = colour with { A = colour.A * alpha };
        if (surfaceSr is not null)
        {
            var top = surfaceSr.SceneObject;
            top.LocalScale = new Vector3(currentScaleX + 0.15f, 1f, 1f);
            top.LocalPosition = new Vector3(0f, -0.5f + currentScaleY, top.LocalPosition.Z);
            surfaceSr.Colour = Colour.White.WithAlpha(alpha);
        }
    }
}
