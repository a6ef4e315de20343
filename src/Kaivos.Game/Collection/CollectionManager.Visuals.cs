using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Collection;

// How the run's character looks: the worn miner's body parts, and the world objects of the worn pickaxe,
// light, bag and accessories. Refreshed after every change of what is worn, at menu entry and at run start;
// never per frame.
public sealed partial class CollectionManager
{
    [SceneRef] public SpriteLayer ingameCharacterHeadSr;
    [SceneRef] public SpriteLayer ingameCharacterTorsoSr;

    /// <summary>Where the miners' body parts are found by name.</summary>
    public SpriteAtlas? characterAtlas;

    /// <summary>The objects on the run's character that show worn items, by the world object name items give.</summary>
    public readonly Dictionary<string, SceneObject> ingameWornObjects = new(StringComparer.Ordinal);

    public void UpdatePlayerVisuals()
    {
        Scene.Log.Info("Updating player visuals");
        if (characterAtlas is { } atlas && selectedMiner?.connectedAtlas is { } look)
        {
            DressPart(ingameCharacterHeadSr, atlas, look, MinerParts.Head);
            DressPart(ingameCharacterTorsoSr, atlas, look, MinerParts.Body);
        }

        // Several items may share one object (two lamps drawn alike): all are hidden first, so an unworn
        // item later in the lists cannot hide what a worn one showed.
        foreach (var worn in ingameWornObjects.Values)
        {
            worn.SetActive(false);
        }
        var definitions = DefinitionsManager.instance;
        ShowWorn(definitions.pickaxes);
        ShowWorn(definitions.piggyBanks);
        ShowWorn(definitions.lights);
        ShowWorn(definitions.inventories);
        ShowWorn(definitions.accessories);
    }

    // A part the look lacks keeps the sprite it has.
    private static void DressPart(SpriteLayer? part, SpriteAtlas atlas, string look, string name)
    {
        if (part is not null && atlas.TryGet(look + name, out var sprite))
        {
            part.Sprite = sprite;
        }
    }

    private void ShowWorn(IReadOnlyList<Item> items)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.worldObject is { } name && ingameWornObjects.TryGetValue(name, out var worn) && IsItemEquipped(item))
            {
                worn.SetActive(true);
            }
        }
    }
}
