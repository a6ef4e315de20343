using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Store;

/// <summary>A circle that fills up as a countdown runs out; it starts empty each time it is shown.</summary>
public sealed class TimerCircle : Behaviour
{
    [SceneRef] public Image fill;

    protected override void OnEnable()
    {
        // Shown again for a new countdown, it must not show where the last one stopped. The builder wires the
        // fill after adding the circle, so the first enable may come before it.
        if (fill is not null)
        {
            fill.FillAmount = 0f;
        }
    }

    public void UpdateFill(float time, float timeMax)
    {
        if (timeMax <= 0f)
        {
            return;
        }
        fill.FillAmount = Math.Clamp(1f - time / timeMax, 0f, 1f);
    }
}
