using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Collection;

/// <summary>One row of the selling panel: what it is, how many, the price of one and the row's coins.</summary>
public sealed class LootListElement : Behaviour
{
    [SceneRef] public Image itemImage;
    [SceneRef] public Text nameText;
    [SceneRef] public Text amountText;
    [SceneRef] public Text eachText;
    [SceneRef] public Text totalValueText;

    /// <summary>The row's coins; also what the list is sorted by.</summary>
    public int totalValue;

    public void SetValue(int value) => totalValue = value;

    public int GetValue() => totalValue;
}
