using Kaivos.Engine.Input;
using Kaivos.Engine.Scene;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Run;

// The pause panel of a run, and Esc: in a run it pauses (or resumes); on the menu it is the back button.
public sealed partial class GameManager
{
    [SceneRef] public SceneObject pauseScreen;

    // The time scale the run had when the panel opened (the hammer or the offer screen may have stopped it already).
    private float timeScaleBeforePause = 1f;
    private readonly List<BackButton> backButtons = [];

    public bool IsPauseScreenShown => pauseScreen is { ActiveSelf: true };

    /// <summary>Stops the run's time and shows the pause panel; only while a run is on and nothing else holds it.</summary>
    public void OpenPauseScreen()
    {
        if (!gameOn || gamePaused || leavingGame)
        {
            return;
        }
        timeScaleBeforePause = Scene.Time.TimeScale;
        Scene.Time.TimeScale = 0f;
        PauseUnpauseGame(true);
        pauseScreen.SetActive(true);
    }

    /// <summary>Hides the pause panel and lets the run's time go on.</summary>
    public void ClosePauseScreen()
    {
        if (!IsPauseScreenShown)
        {
            return;
        }
        pauseScreen.SetActive(false);
        PauseUnpauseGame(false);
        Scene.Time.TimeScale = timeScaleBeforePause;
    }

    /// <summary>Leaves the run from the pause panel, as the Quit button does.</summary>
    public void QuitFromPauseScreen()
    {
        ClosePauseScreen();
        AbandonGame();
    }

    // Esc pauses and resumes a run, a run pauses itself when the window loses the focus, and on the menu
    // Esc presses the back button of the screen on top.
    private void HandlePauseKeys()
    {
        var input = Scene.Input;
        if (input.FocusLost)
        {
            OpenPauseScreen();
        }
        if (!input.GetKeyDown(Key.Escape))
        {
            return;
        }
        if (IsPauseScreenShown)
        {
            ClosePauseScreen();
        }
        else if (gameOn)
        {
            OpenPauseScreen();
        }
        else if (mainmenuUi is { ActiveInHierarchy: true })
        {
            TopBackButton()?.ClickBack();
        }
    }

    // The live back button drawn last, which is the one on top.
    private BackButton? TopBackButton()
    {
        BackButton? top = null;
        foreach (var root in Scene.Roots)
        {
            backButtons.Clear();
            root.GetComponentsInChildren(backButtons);
            for (var i = backButtons.Count - 1; i >= 0; i--)
            {
                if (backButtons[i].IsLive)
                {
                    top = backButtons[i];
                    break;
                }
            }
        }
        return top;
    }
}
