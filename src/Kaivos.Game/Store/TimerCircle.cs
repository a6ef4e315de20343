using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Store;

/// <summary>A circle that fills up as a countdown runs out.</summary>
public sealed class TimerCircle : Behaviour
{
    [SceneRef] public Image fill;

    public void UpdateFill(float time, float timeMax)
    {
        if (timeMax <= 0f)
        {
            return;
        }
        fill.FillAmount = Math.Clamp(1f - time / timeMax, 0f, 1f);
    }
}
