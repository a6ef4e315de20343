using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Shell;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>A small round counter on a tab or a button: how many things wait there; hidden at none.</summary>
public sealed class NotiBall : Component
{
    [SceneRef] public Text amountText = null!;

    private int shownValue = -1;

    public int Value => Math.Max(0, shownValue);

    public void UpdateNotiBall(int value)
    {
        if (value != shownValue)
        {
            shownValue = value;
            amountText.Content = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var shown = value > 0;
        if (SceneObject.ActiveSelf != shown)
        {
            SceneObject.SetActive(shown);
        }
    }
}
