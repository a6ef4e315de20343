/*
 * Builds the pause panel as an inactive full-screen object and hands it to the run controller
 * through pauseScreen. Its two ways out are wired differently: closing is registered with
 * Screen.Mark, while quitting is passed straight to its button. Nothing here opens the panel or
 * reads the run's state.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Run;

/// <summary>The pause panel of a run: the world dimmed behind it, and a way back in or out.</summary>
public static class PauseScreenBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static void Build(UiFactory ui, SceneObject root, GameManager game)
    {
        var screen = ui.Fill("Pause Screen", root);
        ui.Image(screen, "white", Colour.Black.WithAlpha(0.6f)); // takes every touch meant for the run beneath
        game.pauseScreen = screen.SceneObject;
        Screen.Mark(screen.SceneObject, GameScreens.PauseScreen, game.ClosePauseScreen);

        var panel = ui.Panel("Panel", screen.SceneObject, Centre, Vector2.Zero, new Vector2(800f, 640f));
        // Anchor and pivot both sit at the centre with a zero offset, so the panel stays centred
        // at any screen size.
        panel.Pivot = Centre;
        ui.Label("Heading", panel.SceneObject, Top, new Vector2(0f, -60f), new Vector2(700f, 130f),
            TextKeys.PauseHeading, 90f, true, UiFactory.Accent);
        // Takes no handler, unlike the quit button; the close action is the one given to
        // Screen.Mark.
        ui.BackButton("Resume Button", panel.SceneObject, Bottom, new Vector2(0f, 230f), new Vector2(560f, 150f),
            TextKeys.PauseResume, 64f, UiFactory.Affordable);
        ui.Button("Quit Button", panel.SceneObject, Bottom, new Vector2(0f, 60f), new Vector2(560f, 130f),
            TextKeys.PauseQuit, 64f, UiFactory.Unavailable, game.QuitFromPauseScreen, UiFactory.TextColour);
        screen.SceneObject.SetActive(false);
    }
}
