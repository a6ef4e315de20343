using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Online;
using Kaivos.Game.Platform;

namespace Kaivos.Game.Shell;

/// <summary>
/// Tells the player, once, when a save or settings file turned out to be damaged: what is wrong and where
/// the file is. The file itself is kept as it was; this only makes sure nobody is surprised by lost progress.
/// </summary>
public sealed class StorageNotice : Behaviour
{
    public SceneObject? panel;
    public Text? message;
    public ILocalSettings? localSettings;
    private bool shown;

    protected override void Update()
    {
        if (shown)
        {
            return;
        }
        // Damage is found when a file is first opened, which may happen on a background thread a little later.
        var problem = CloudManager.instance?.SaveProblem() ?? localSettings?.Problem;
        if (problem is null)
        {
            return;
        }
        shown = true;
        if (message is not null)
        {
            message.Content = problem.Text(SettingsManager.selectedLanguage);
        }
        panel?.SetActive(true);
    }

    public void Dismiss() => panel?.SetActive(false);
}
