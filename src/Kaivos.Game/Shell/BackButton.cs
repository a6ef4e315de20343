using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Shell;

/// <summary>Marks a button that closes its screen, so that Esc on the menu can press the one on top.</summary>
public sealed class BackButton : Component
{
    /// <summary>Presses the button beside it, with the back click.</summary>
    public void ClickBack()
    {
        if (GetComponent<Button>() is not { } button)
        {
            return;
        }
        AudioManager.instance?.PlayRequestedClip(button.ClickSound, button.ClickVolume);
        button.Click();
    }
}
