using System.Globalization;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;
using Kaivos.Game.Talents;
using Kaivos.Game.World;

namespace Kaivos.Game.Run;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// One biome on the treasure map: its picture and tunnel piece, its name, what of its chests and crystals
/// has been found, and the tickets a run there costs. Entries are reused between openings and redrawn from
/// the profile each time; a biome not yet reached hides its entry.
/// </summary>
public sealed class MapElement : Behaviour
{
    [SceneRef] public SceneObject revealed;
    [SceneRef] public SceneObject hidden;
    [SceneRef] public Text nameText;
    [SceneRef] public PriceSlot mapPriceSlot;
    public Biome? thisMapBiome;
    public int ticketCost;
    public int biomeIndex;
    [SceneRef] public SceneObject mapTunnelSurface;
    [SceneRef] public SceneObject mapTunnelFull;
    [SceneRef] public SceneObject mapTunnelEnd;
    [SceneRef] public SceneObject biomeSpecificGraphicsHolder;
    [SceneRef] public Text itemsFoundAmountText;
    [SceneRef] public Image chestSymbol;
    [SceneRef] public Text crystalsFoundAmountText;
    [SceneRef] public SceneObject guideHand;
    public Colour foundAmountColorNormal = Colour.White;
    public Colour foundAmountColorAll = Colour.White;
    [SceneRef] public SceneObject completedHolder;

    /// <summary>The entry's own tap.</summary>
    [SceneRef] public Button pressButton;

    // A copied entry's button listens to nothing until it is told to.
    protected override void RemapReferences(CloneMap map) => pressButton.OnClick += PressThis;

    /// <summary>Tickets for a run in <paramref name="biome"/> once the talents have taken <paramref name="decrease"/> off; never below nothing.</summary>
    public static int TicketCost(Biome biome, int decrease) => Math.Max(0, biome.ticketCost - decrease);

    public void UpdateVisuals(Biome biome)
    {
        thisMapBiome = biome;
        revealed.SetActive(false);
        SceneObject.SetActive(true);
        mapTunnelSurface.SetActive(false);
        mapTunnelFull.SetActive(false);
        mapTunnelEnd.SetActive(false);

        var nodes = NodeManager.instance;
        biomeIndex = nodes.GetBiomeIndex(biome);
        var deepest = nodes.GetBiomeIndex(nodes.GetHighestReachedBiome());
        if (biomeIndex > deepest)
        {
            hidden.SetActive(true);
            SceneObject.SetActive(false);
        }
        else
        {
            revealed.SetActive(true);
            hidden.SetActive(false);
            mapTunnelSurface.SetActive(biomeIndex == 0);
            mapTunnelFull.SetActive(biomeIndex > 0 && biomeIndex < deepest);
            mapTunnelEnd.SetActive(biomeIndex > 0 && biomeIndex == deepest);
            SceneObject.SetActive(true);
        }

        var picture = biomeIndex.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < biomeSpecificGraphicsHolder.ChildCount; i++)
        {
            var child = biomeSpecificGraphicsHolder.GetChild(i);
            child.SetActive(child.Name == picture);
        }

        var language = SettingsManager.instance.selectedLanguage;
        nameText.Content = biome.names[Math.Clamp(language, 0, biome.names.Count - 1)];

        var chests = ChestManager.instance;
        if (chests.chests.Count > 0)
        {
            chestSymbol.Sprite = chests.chests[chests.GetChestIndexWithType(biome.chestType)].uiSprite;
        }
        var itemsFound = chests.GetChestItemCount(biome.chestType, true);
        var itemsTotal = chests.GetChestItemCount(biome.chestType, false);
        ShowFound(itemsFoundAmountText, itemsFound, itemsTotal);
        var talents = TalentsManager.instance;
        var crystalsFound = talents.GetCrystalAmount(biomeIndex);
        var crystalsTotal = talents.GetBiomeMaxCrystalAmount(biomeIndex);
        ShowFound(crystalsFoundAmountText, crystalsFound, crystalsTotal);
        completedHolder.SetActive(itemsFound == itemsTotal && crystalsFound == crystalsTotal);

        ticketCost = TicketCost(biome, CollectionManager.instance.GetStat(statType.TicketCostDecreasedBy));
        mapPriceSlot.UpdateSlot("Map", purchaseType.Ticket, ticketCost);
        guideHand.SetActive(GameManager.instance.localSettings.GetInt(GameManager.GuideMapKey) == 0 && biomeIndex > 0);
    }

    /// <summary>
    /// The entry's tap: a run at this biome for its tickets. Too few tickets open the tickets offers and
    /// change nothing; a tap while a run is already starting pays nothing more.
    /// </summary>
    public void PressThis()
    {
        AudioManager.instance.ClickSound();
        var game = GameManager.instance;
        if (!revealed.ActiveSelf || game.IsRunStarting || GameManager.gameOn)
        {
            return;
        }
        if (CollectionManager.instance.ModifyAmount("Ticket", -ticketCost, SceneObject))
        {
            game.UseMinecartFromMap(biomeIndex);
            game.localSettings.SetInt(GameManager.GuideMapKey, 1);
        }
    }

    private void ShowFound(Text text, int found, int total)
    {
        text.Content = found.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        text.Colour = found == total ? foundAmountColorAll : foundAmountColorNormal;
    }
}
