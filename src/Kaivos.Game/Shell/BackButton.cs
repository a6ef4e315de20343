using Kaivos.Engine.Scene;
using Kaivos.Game.Screens;

namespace Kaivos.Game.Shell;

/// <summary>A screen's back symbol: pressing it is back on the screen it stands on, as Esc is on the screen on top.</summary>
public sealed class BackButton : Component
{
    public void ClickBack() => ScreenStack.instance.Back(SceneObject);
}
