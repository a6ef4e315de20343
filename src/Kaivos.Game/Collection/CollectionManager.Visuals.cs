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

    /// <summary>The dressed character of the items screen, wearing what is worn, and its outline copy.</summary>
    [SceneRef] public UiCharacter menuUiCharacter;
    [SceneRef] public UiCharacter menuUiCharacterStroke;

    /// <summary>A miner's look in the character atlas; none for a miner without one, or before the atlas is there.</summary>
    public MinerLook? LookOf(Item miner) =>
        characterAtlas is { } atlas && miner.connectedAtlas is { } prefix ? new MinerLook(atlas, prefix) : null;

    /// <summary>The objects on the run's character that show worn items, by the world object name items give.</summary>
    public readonly Dictionary<string, SceneObject> ingameWornObjects = new(StringComparer.Ordinal);

    // PERF: filled again on every change of what is worn, never per frame.
    private readonly List<Item> shownWorn = [];
    private readonly HashSet<string> shownWornNames = new(StringComparer.Ordinal);
    private readonly HashSet<(WornPlace, string)> takenSpots = [];

    /// <summary>
    /// Dresses the items screen's character and the run's character in the worn miner and shows the world
    /// object of every worn item that has a spot to itself (see <see cref="GatherShownWorn"/>).
    /// </summary>
    public void UpdatePlayerVisuals()
    {
        Scene.Log.Info("Updating player visuals");
        if (selectedMiner is { } miner && LookOf(miner) is { } look)
        {
            menuUiCharacter.UpdateVisuals(look);
            menuUiCharacterStroke.UpdateVisuals(look);
            DressPart(ingameCharacterHeadSr, look, MinerParts.Head);
            DressPart(ingameCharacterTorsoSr, look, MinerParts.Body);
        }

        GatherShownWorn(shownWorn);
        shownWornNames.Clear();
        foreach (var item in shownWorn)
        {
            shownWornNames.Add(item.worldObject!);
        }
        // Several items may share one object (two lamps drawn alike): each object is shown when any worn item
        // that claimed its spot names it.
        foreach (var (name, worn) in ingameWornObjects)
        {
            worn.SetActive(shownWornNames.Contains(name));
        }
        menuUiCharacter.ShowWorn(shownWornNames);
        menuUiCharacterStroke.ShowWorn(shownWornNames);
    }

    /// <summary>
    /// The worn items whose world objects show, into <paramref name="into"/>. One spot of the character holds one
    /// thing: the levelled lines claim theirs first (the worn lamp, bag and pickaxe always show), then the
    /// accessories from slot 0 up, so an accessory whose spot a lower slot already fills stays off the
    /// character (a second hat under the first) while things in other spots of the same place show together
    /// (a lamp on the brow over the cap).
    /// </summary>
    public void GatherShownWorn(List<Item> into)
    {
        into.Clear();
        takenSpots.Clear();
        var definitions = DefinitionsManager.instance;
        Claim(into, Worn(definitions.pickaxes, itemType.Pickaxe));
        Claim(into, Worn(definitions.piggyBanks, itemType.PiggyBank));
        Claim(into, Worn(definitions.lights, itemType.Light));
        Claim(into, Worn(definitions.inventories, itemType.Inventory));
        for (var slot = 0; slot < accessorySlotCount; slot++)
        {
            Claim(into, GetSelectedAccessoryWithSlot(slot));
        }
    }

    private Item? Worn(IReadOnlyList<Item> line, itemType type)
    {
        var level = GetItemLevel(type);
        return level >= 0 && level < line.Count ? line[level] : null;
    }

    private void Claim(List<Item> into, Item? item)
    {
        if (item?.worldObject is not { } name || !IsItemEquipped(item))
        {
            return;
        }
        if (takenSpots.Add((WornPlaces.Of(name), item.wornSpot ?? "")))
        {
            into.Add(item);
        }
    }

    // A part the look lacks keeps the sprite it has.
    private static void DressPart(SpriteLayer? part, MinerLook look, string name)
    {
        if (part is not null && look.TryGet(name, out var sprite))
        {
            part.Sprite = sprite;
        }
    }
}
