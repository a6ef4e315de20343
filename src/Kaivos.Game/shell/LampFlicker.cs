/*
 * Makes a lamp flicker by varying its light's intensity and radius each frame around the values
 * found in Awake; without a Light2D it does nothing.
 */
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.Shell;

/// <summary>A gentle, uneven flicker of a flame-lit lamp.</summary>
public sealed class LampFlicker : Behaviour
{
    private Light2D? light;
    private float baseIntensity;
    private float baseRadius;
    private float phase;

    protected override void Awake()
    {
        light = GetComponent<Light2D>();
        baseIntensity = light?.Intensity ?? 1f;
        baseRadius = light?.OuterRadius ?? 1f;
        // A random offset keeps several lamps from flickering in step.
        phase = Scene.Random.Range(0f, 10f);
    }

    protected override void Update()
    {
        if (light is null)
        {
            return;
        }
        var t = (float)Scene.Time.Time + phase;
        // The weights add up to 1, so wobble stays within -1 and 1: intensity varies by at most 5%
        // and radius by 2%.
        var wobble = 0.6f * MathF.Sin(t * 2.3f) + 0.3f * MathF.Sin(t * 5.9f) + 0.1f * MathF.Sin(t * 13.7f);
        light.Intensity = baseIntensity * (1f + 0.05f * wobble);
        light.OuterRadius = baseRadius * (1f + 0.02f * wobble);
    }
}
