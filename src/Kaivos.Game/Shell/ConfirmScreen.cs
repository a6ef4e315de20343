using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Screens;

namespace Kaivos.Game.Shell;

/// <summary>
/// Asks once before a step that cannot be undone: the question, the step's own button and Cancel. Back
/// (Esc, a gamepad's Back, Cancel) leaves everything as it was; only the step's button takes it.
/// </summary>
public sealed class ConfirmScreen : Behaviour
{
    [SceneRef] public Text question;
    [SceneRef] public Text yesLabel;

    private Action? onYes;

    public bool IsAsking => onYes is not null && ScreenStack.instance.IsOpen(SceneObject);

    public void Ask(TextKey questionKey, TextKey yesKey, Action yes) => Ask(SettingsManager.Text(questionKey), yesKey, yes);

    /// <summary>Asks a question made for the moment (a price in it).</summary>
    public void Ask(string questionText, TextKey yesKey, Action yes)
    {
        question.Content = questionText;
        yesLabel.Content = SettingsManager.Text(yesKey);
        onYes = yes;
        ScreenStack.instance.Open(SceneObject);
    }

    /// <summary>The step's button: the screen closes first, so the step meets the run or menu as it stood.</summary>
    public void Yes()
    {
        var step = onYes;
        onYes = null;
        ScreenStack.instance.Close(SceneObject);
        step?.Invoke();
    }

    public void Cancel()
    {
        onYes = null;
        ScreenStack.instance.Close(SceneObject);
    }
}
