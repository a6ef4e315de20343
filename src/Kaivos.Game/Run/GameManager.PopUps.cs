using System.Collections;
using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Routines;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Run;

// The shared pop-up message, the new-area banner and the tooltip; in the menu as well as in a run.
public sealed partial class GameManager
{
    public const string NewRouteMessage = "NewRoute";
    private const string ShowPopUpOrderName = "ShowPopUpOrder";
    private const string HideToolTipName = "HideToolTip";
    private const string ShowScreenshotSignName = "ShowScreenshotSign";

    // Both hide timers wait scaled time: a frozen game keeps its message up.
    private const float PopUpSeconds = 2f;
    private static readonly WaitSeconds ToolTipStay = new(2.5f);
    // Unscaled: a paused run or a stopped screen still lets the sign go.
    private static readonly WaitUnscaledSeconds ScreenshotSignStay = new(1.5f);

    // The scaled time at which the shown message goes; below 0 while none is shown for a while.
    private double popUpHideAt = -1;
    private Routine? popUpRoutine;
    // PERF: each message's log line is made once; a run shows the same few messages (a hit's cause) again and again.
    private const int PopUpLogLinesKept = 256;
    private readonly Dictionary<string, string> popUpLogLines = new(StringComparer.Ordinal);

    [SceneRef] public SceneObject popUpMessage;
    [SceneRef] public Animator popUpMessageAnim;
    [SceneRef] public SceneObject popUpMessageSymbol;
    [SceneRef] public Text popUpMessageText;
    [SceneRef] public InfoBox toolTip;

    [SceneRef] public SceneObject screenshotSign;
    [SceneRef] public Text screenshotSignText;
    [SceneRef] public Animator screenshotSignAnim;

    /// <summary>
    /// The short sign that a screenshot the player asked for was saved (or could not be), for a moment and
    /// away from the buttons and the run's display; the shared pop-up is left to what it was showing.
    /// </summary>
    public void ShowScreenshotSign(bool saved)
    {
        var message = SettingsManager.Text(saved ? TextKeys.ScreenshotSaved : TextKeys.ScreenshotFailed);
        Scene.Log.Info(PopUpLogLine(message));
        if (screenshotSign.GetComponent<UiRect>() is { } rect)
        {
            rect.AnchoredPosition = gameOn ? ControlsBuilder.ScreenshotSignInRun : ControlsBuilder.ScreenshotSignElsewhere;
        }
        screenshotSign.SetActive(true);
        screenshotSignText.Content = message;
        screenshotSignAnim.SetInteger(Animator.StateParameter, 0);
        StopRoutine(ShowScreenshotSignName);
        StartRoutine(HideScreenshotSign(), ShowScreenshotSignName);
    }

    // The log line of a message shown, made once for each of the first few messages, so showing a known
    // message again builds no string.
    private string PopUpLogLine(string message)
    {
        if (!popUpLogLines.TryGetValue(message, out var line))
        {
            line = "ShowPopUp " + message;
            if (popUpLogLines.Count < PopUpLogLinesKept)
            {
                popUpLogLines[message] = line;
            }
        }
        return line;
    }

    private IEnumerator HideScreenshotSign()
    {
        yield return ScreenshotSignStay;
        screenshotSignAnim.SetInteger(Animator.StateParameter, 1);
    }

    /// <summary>
    /// Shows <paramref name="message"/> on the shared pop-up for two seconds; a newer message replaces it and
    /// gets its own two seconds. "NewRoute" shows the new-area banner instead.
    /// </summary>
    public void ShowPopUpMessage(string message)
    {
        if (message == NewRouteMessage)
        {
            newAreaPopup.SetActive(false);
            newAreaPopup.SetActive(true);
            AudioManager.instance.PlayRequestedClip(AudioManager.instance.newAreaSound, 0.5f);
            return;
        }
        Scene.Log.Info(PopUpLogLine(message));
        if (!popUpMessage.ActiveSelf)
        {
            popUpMessage.SetActive(true);
        }
        popUpMessageSymbol.SetActive(false);
        popUpMessageText.Content = message;
        popUpMessageAnim.SetInteger(Animator.StateParameter, 0);
        popUpHideAt = Scene.Time.Time + PopUpSeconds;
        if (popUpRoutine is not { IsRunning: true })
        {
            popUpRoutine = StartRoutine(ShowPopUpOrder(), ShowPopUpOrderName);
        }
    }

    // Sends the message away once its two seconds are up. It stays running between messages:
    // PERF: a routine started for every message would cost its allocation at every hit in a run.
    private IEnumerator ShowPopUpOrder()
    {
        while (true)
        {
            yield return null;
            if (popUpHideAt >= 0 && Scene.Time.Time >= popUpHideAt)
            {
                popUpHideAt = -1;
                popUpMessageAnim.SetInteger(Animator.StateParameter, 1);
            }
        }
    }

    /// <summary>Shows a tooltip at <paramref name="position"/> + <paramref name="offSet"/> (UI units) for 2.5 seconds.</summary>
    public void ShowToolTip(string message, Vector2 position, Vector2 offSet)
    {
        if (string.IsNullOrEmpty(message))
        {
            return;
        }
        toolTip.SceneObject.SetActive(true);
        if (toolTip.SceneObject.GetComponent<UiRect>() is { } rect)
        {
            rect.AnchoredPosition = position + offSet;
        }
        toolTip.descText.Content = message;
        StopRoutine(HideToolTipName);
        StartRoutine(HideToolTip(), HideToolTipName);
    }

    private IEnumerator HideToolTip()
    {
        yield return ToolTipStay;
        toolTip.SceneObject.SetActive(false);
    }

    /// <summary>Hides a shown tooltip at once (any tap does this).</summary>
    public void ForceHideTooltip()
    {
        if (toolTip is { SceneObject.ActiveInHierarchy: true })
        {
            StopRoutine(HideToolTipName);
            toolTip.SceneObject.SetActive(false);
        }
    }
}
