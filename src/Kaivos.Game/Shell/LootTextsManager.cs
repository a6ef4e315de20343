using System.Globalization;
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.Shell;

/// <summary>The short texts that float up from collected loot.</summary>
public sealed class LootTextsManager : Manager<LootTextsManager>
{
    /// <summary>Every floating text, shown or waiting; its first child is the template of any more.</summary>
    [SceneRef] public SceneObject textPool;

    /// <summary>The colour of loot that brings none of its own (it is passed as white).</summary>
    public Colour textNormalColor = Colour.White;
    public Colour inventoryFullColor = Colour.White;

    /// <summary>"+0" to "+999", made once: a pickup of any common amount shows without making a string.</summary>
    private static readonly string[] AmountTexts = MakeAmountTexts(1000);

    private Pool<LootText>? pool;

    private Pool<LootText> Pool
    {
        get
        {
            if (pool is null)
            {
                pool = Pool<LootText>.OfChildren(textPool);
                foreach (var text in pool.Members)
                {
                    text.SceneObject.SetActive(false);
                }
            }
            return pool;
        }
    }

    /// <summary>Every text made so far; for tests and tools.</summary>
    public IReadOnlyList<LootText> Texts => Pool.Members;

    /// <summary>
    /// Floats "+amount type" up from <paramref name="sourcePos"/> in <paramref name="textColor"/> (white means the
    /// normal colour), or, when <paramref name="inventoryFull"/>, the full-bag text in its own colour instead.
    /// </summary>
    public void SpawnText(string type, int amount, Vector2 sourcePos, bool inventoryFull, Colour textColor)
    {
        var text = Pool.TakeIdle();
        if (inventoryFull)
        {
            text.Show(sourcePos, "", SettingsManager.Text(TextKeys.RunInventoryFull), inventoryFullColor);
            return;
        }
        text.Show(sourcePos, AmountText(amount), type, textColor == Colour.White ? textNormalColor : textColor);
    }

    // PERF: the amounts of pickups are small; the rare larger one makes its string.
    private static string AmountText(int amount) => (uint)amount < (uint)AmountTexts.Length ? AmountTexts[amount] : "+" + amount.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeAmountTexts(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++)
        {
            texts[i] = "+" + i.ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
