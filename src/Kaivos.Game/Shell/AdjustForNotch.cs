using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Shell;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>Moves its element down out of a notch, once: the first time it is shown while the settings manager exists.</summary>
public sealed class AdjustForNotch : Component
{
    /// <summary>True once the element was moved.</summary>
    public bool x;

    protected override void OnEnable()
    {
        if (!x && SettingsManager.TryGet(out var settings) && GetComponent<UiRect>() is { } rect)
        {
            x = true;
            settings.FixEntryForNotch(rect);
        }
    }
}
