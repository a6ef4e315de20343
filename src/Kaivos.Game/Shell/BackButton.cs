using Kaivos.Engine.Scene;
using Kaivos.Game.Screens;

namespace Kaivos.Game.Shell;

/// <summary>A screen's back symbol: pressing it is back on the screen it stands on, as Esc is on the screen on top.</summary>
public sealed class BackButton : Component
{
    /// <summary>The back click, then back on the screen this symbol stands on.</summary>
    public void ClickBack()
    {
        if (AudioManager.TryGet(out var audio))
        {
            audio.ClickSoundBack();
        }
        ScreenStack.instance.Back(SceneObject);
    }
}
