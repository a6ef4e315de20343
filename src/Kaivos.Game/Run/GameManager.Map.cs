using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;
using Kaivos.Game.World;

namespace Kaivos.Game.Run;

// The treasure map: the play control's way into a run, and a run started at a reached biome by minecart.
public sealed partial class GameManager
{
    /// <summary>Local setting: 1 once the player has started a run from the map, so its guide hand is gone.</summary>
    public const string GuideMapKey = "guidMap";

    /// <summary>The best depth from which the play control opens the map instead of starting at the surface.</summary>
    public const int MapFromDepth = 50;

    [SceneRef] public SceneObject trasureMapContent;
    [SceneRef] public ScrollList treasureMapScrollRect;

    // Set from the moment a run is asked for until its start sequence has run: a second tap on the map or on
    // the play control during the start's transition neither starts nor pays for another run.
    private bool runStarting;

    /// <summary>A run has been asked for and its start transition is still playing.</summary>
    public bool IsRunStarting => runStarting;

    /// <summary>
    /// The play control: with a best depth still in the first biome the run starts at once at the surface;
    /// beyond it the map lists every biome reached, in biome order, scrolled to its deepest end.
    /// </summary>
    public void OpenTreasureMap()
    {
        if (runStarting || gameOn)
        {
            return;
        }
        var nodes = NodeManager.instance;
        if (nodes.GetBiomeLevelWithDepth(CollectionManager.instance.RequestAmount("Hiscore")) == 0)
        {
            StartGame(0, false);
            return;
        }
        ScreenStack.instance.Open(treasureMapScreen);
        var content = trasureMapContent;
        for (var i = 0; i < content.ChildCount; i++)
        {
            content.GetChild(i).SetActive(false);
        }
        var biomes = DefinitionsManager.instance.biomes;
        for (var b = 0; b < biomes.Count; b++)
        {
            FreeMapEntry().UpdateVisuals(biomes[b]);
        }
        treasureMapScrollRect.VerticalNormalizedPosition = 0f;
    }

    public void CloseTreasureMap() => ScreenStack.instance.Close(treasureMapScreen);

    /// <summary>A run at the start of <paramref name="biomeIndex"/>, the map's tickets already paid; the miner arrives by minecart.</summary>
    public void UseMinecartFromMap(int biomeIndex)
    {
        var audio = AudioManager.instance;
        audio.PlayRequestedClip(audio.purchaseSound, 0.4f);
        StartGame(biomeIndex, false);
    }

    // The first hidden entry of the map, or a copy of the first entry when every one is shown.
    private MapElement FreeMapEntry()
    {
        var content = trasureMapContent;
        for (var i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i);
            if (!child.ActiveSelf)
            {
                return child.GetRequiredComponent<MapElement>();
            }
        }
        return SceneObject.Instantiate(content.GetChild(0), content).GetRequiredComponent<MapElement>();
    }
}
