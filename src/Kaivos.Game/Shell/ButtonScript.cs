using System.Collections;
using System.Numerics;
using Kaivos.Engine.Routines;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Shell;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// Press feedback: the button's first child shrinks while pressed, and on release bounces a little past its
/// size before settling. Only the child moves, so the touchable button keeps its size under the finger.
/// </summary>
public sealed class ButtonScript : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float PressedScale = 0.89f;
    public const float BounceScale = 1.03f;
    private const float Speed = 15f;
    private const float BounceSeconds = 0.1f;

    public float wantedScale = 1f;
    public float currentScale = 1f;

    private Routine? release;

    protected override void OnEnable()
    {
        wantedScale = 1f;
        StopRelease();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        wantedScale = PressedScale;
        StopRelease();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        StopRelease();
        release = StartRoutine(Lol());
    }

    protected override void Update()
    {
        if (currentScale == wantedScale)
        {
            return;
        }
        currentScale += (wantedScale - currentScale) * Math.Min(1f, Scene.Time.UnscaledDeltaTime * Speed);
        if (MathF.Abs(currentScale - wantedScale) < 0.0005f)
        {
            currentScale = wantedScale;
        }
        if (SceneObject.ChildCount > 0)
        {
            SceneObject.GetChild(0).LocalScale = new Vector3(currentScale, currentScale, 1f);
        }
    }

    // The bounce waits on unscaled time: a button on a screen that stops the run's time settles all the same.
    private IEnumerator Lol()
    {
        wantedScale = BounceScale;
        yield return Wait.Unscaled(BounceSeconds);
        wantedScale = 1f;
        release = null;
    }

    private void StopRelease()
    {
        if (release is not null)
        {
            StopRoutine(release);
            release = null;
        }
    }
}
