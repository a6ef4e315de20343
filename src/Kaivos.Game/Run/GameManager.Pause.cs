using Kaivos.Engine.Scene;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Run;

// The pause panel of a run, and what back does with nothing open: in a run it pauses; on the menu nothing.
public sealed partial class GameManager
{
    [SceneRef] public SceneObject pauseScreen;

    public bool IsPauseScreenShown => ScreenStack.instance.IsOpen(pauseScreen);

    /// <summary>Stops the run's time and shows the pause panel; only while a run is on and nothing else holds it.</summary>
    public void OpenPauseScreen()
    {
        if (!gameOn || gamePaused || leavingGame)
        {
            return;
        }
        ScreenStack.instance.Open(pauseScreen);
    }

    /// <summary>Hides the pause panel and lets the run's time go on (unless something else still holds it).</summary>
    public void ClosePauseScreen() => ScreenStack.instance.Close(pauseScreen);

    /// <summary>Leaves the run from the pause panel, as the Quit button does.</summary>
    public void QuitFromPauseScreen()
    {
        ClosePauseScreen();
        AbandonGame();
    }

    /// <summary>Back with no screen open: in a run it opens the pause panel; on the menu it does nothing.</summary>
    public void BackWithNothingOpen()
    {
        if (gameOn)
        {
            OpenPauseScreen();
        }
        else if (mainmenuUi.ActiveInHierarchy && menuSystem.currentHoriIndex != MenuSections.Home)
        {
            // Back on another section of the menu goes home first.
            ShowMenuSection(MenuSections.Home);
        }
        else if (mainmenuUi.ActiveInHierarchy)
        {
            // Back on the menu, with nothing open over it, is the way out of the game: asked first.
            confirmScreen.Ask(TextKeys.ConfirmQuitGame, TextKeys.ConfirmQuitGameYes, () => quitConfirmed = true);
        }
    }

    /// <summary>Moves the menu to <paramref name="section"/> (<see cref="MenuSections"/>), easing there.</summary>
    public void ShowMenuSection(int section) => menuSystem.ForceToIndex(section, false);

    /// <summary>The run's quit button, where a stray click easily lands, asks before the run ends.</summary>
    public void AskEndRun()
    {
        if (gameOn && !hammerModeOn)
        {
            confirmScreen.Ask(TextKeys.ConfirmEndRun, TextKeys.ConfirmEndRunYes, AbandonGame);
        }
    }

    // A run pauses itself when the window loses the focus.
    private void PauseWhenFocusLost()
    {
        if (Scene.Input.FocusLost)
        {
            OpenPauseScreen();
        }
    }
}
