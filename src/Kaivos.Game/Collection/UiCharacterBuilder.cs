using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Collection;

/// <summary>
/// Builds a miner out of interface pictures, laid out as the run's character is: the body with the head above
/// it, the pickaxe in the front hand, the bag on the back, and a holder per place for what is worn there. Every
/// part hangs from its holder's point by its sprite's own pivot, so the parts meet as they were drawn.
/// </summary>
public static class UiCharacterBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // Where the parts hang, in canvas units at the sprites' natural size (a block of art is 100 units): the
    // run's character has its body a little below its middle, the head above it and the grip at the front.
    private static readonly Vector2 BodyAt = new(0f, -15f);
    private static readonly Vector2 HeadAt = new(0f, 30f);
    private static readonly Vector2 GripAt = new(-18f, -5f);
    private static readonly Vector2 BackHandAt = new(28f, -12f);
    private static readonly Vector2 FrontFootAt = new(-22f, -40f);
    private static readonly Vector2 BackFootAt = new(16f, -40f);

    /// <summary>
    /// A character and its outline copy behind it, in a holder of <paramref name="scale"/> at
    /// <paramref name="position"/> from <paramref name="anchor"/>. With <paramref name="withWorn"/> the character
    /// has a picture for every light and accessory, shown as they are worn.
    /// </summary>
    public static (UiCharacter Character, UiCharacter Outline) BuildWithOutline(UiFactory ui, SceneObject parent, string name, Vector2 anchor,
        Vector2 position, float scale, bool hideBag, bool withWorn)
    {
        var holder = ui.Rect(name, parent, anchor, position, Vector2.Zero);
        holder.Pivot = Centre;
        holder.SceneObject.LocalScale = new Vector3(scale, scale, 1f);
        var outline = Build(ui, holder.SceneObject, "Outline", true, hideBag, withWorn);
        var character = Build(ui, holder.SceneObject, "Character", false, hideBag, withWorn);
        return (character, outline);
    }

    private static UiCharacter Build(UiFactory ui, SceneObject parent, string name, bool outliner, bool hideBag, bool withWorn)
    {
        var root = ui.Rect(name, parent, Centre, Vector2.Zero, Vector2.Zero);
        var c = root.SceneObject.AddComponent<UiCharacter>();
        c.outlinerCharacter = outliner;
        c.hideBag = hideBag;
        var o = root.SceneObject;

        var back = Holder(ui, o, "Back", BodyAt);
        var backHand = Holder(ui, o, "Back Hand", BackHandAt);
        c.rightHandImage = Part(ui, backHand, "Right Hand Skin");
        var body = Holder(ui, o, "Body Holder", BodyAt);
        c.bodyShirtImage = Part(ui, body, "Body");
        var backLeg = Holder(ui, o, "Right Leg", BackFootAt);
        c.rightPants0image = Part(ui, backLeg, "Right Pants 0");
        c.rightPants1image = Part(ui, backLeg, "Right Pants 1");
        c.rightShoeImage = Part(ui, backLeg, "Right Shoe");
        var frontLeg = Holder(ui, o, "Left Leg", FrontFootAt);
        c.leftPants0image = Part(ui, frontLeg, "Left Pants 0");
        c.leftPants1image = Part(ui, frontLeg, "Left Pants 1");
        c.leftShoeImage = Part(ui, frontLeg, "Left Shoe");
        var bodyWorn = Holder(ui, o, "Body Worn", BodyAt);
        var neck = Holder(ui, o, "Neck Holder", BodyAt);
        c.neckImage = Part(ui, neck, "Neck Skin");
        var neckWorn = Holder(ui, o, "Neck Worn", BodyAt);
        var head = Holder(ui, o, "Head Holder", HeadAt);
        c.headImage = Part(ui, head, "Head Skin");
        var headWorn = Holder(ui, o, "Head Worn", HeadAt);
        var grip = Holder(ui, o, "Grip", GripAt);
        var hand = Holder(ui, o, "Front Hand", GripAt);
        c.leftHandImage = Part(ui, hand, "Left Hand Skin");
        var handWorn = Holder(ui, o, "Hand Worn", GripAt);

        var definitions = DefinitionsManager.instance;
        foreach (var item in InDrawingOrder(definitions))
        {
            var isBag = item.itemType == itemType.Inventory;
            var isPickaxe = item.itemType == itemType.Pickaxe;
            if (!withWorn && !isBag && !isPickaxe)
            {
                continue;
            }
            var worn = item.worldObject!;
            var holder = WornPlaces.Of(worn) switch
            {
                WornPlace.Back => back,
                WornPlace.Body => bodyWorn,
                WornPlace.Neck => neckWorn,
                WornPlace.Head or WornPlace.Face => headWorn,
                WornPlace.Tool => grip,
                _ => handWorn,
            };
            var image = Part(ui, holder, worn);
            image.Sprite = ui.Atlas.Get(worn);
            UiCharacter.FixToOriginalPivot(image);
            image.SceneObject.SetActive(false);
            if (isBag)
            {
                c.bags.Add(image.SceneObject);
            }
            else if (isPickaxe)
            {
                c.pickaxes.Add(image.SceneObject);
            }
            else
            {
                c.wornImages.TryAdd(worn, image.SceneObject);
            }
        }
        return c;
    }

    // The items that dress the character, back to front; bags and pickaxes stay in level order among themselves.
    private static List<Item> InDrawingOrder(DefinitionsManager definitions)
    {
        var items = new List<Item>();
        foreach (var list in new[] { definitions.inventories, definitions.pickaxes, definitions.lights, definitions.accessories })
        {
            foreach (var item in list)
            {
                if (item.worldObject is not null)
                {
                    items.Add(item);
                }
            }
        }
        // A stable sort: ties keep the lists' order.
        return items.OrderBy(i => WornPlaces.DrawPosition(WornPlaces.Of(i.worldObject!), i.wornSpot ?? "")).ToList();
    }

    private static SceneObject Holder(UiFactory ui, SceneObject parent, string name, Vector2 at)
    {
        var r = ui.Rect(name, parent, Centre, at, Vector2.Zero);
        r.Pivot = Centre;
        return r.SceneObject;
    }

    private static Image Part(UiFactory ui, SceneObject holder, string name)
    {
        var r = ui.Rect(name, holder, Centre, Vector2.Zero, Vector2.Zero);
        var image = ui.Image(r, null, Colour.White);
        image.Sprite = UtilitiesManager.instance.emptySprite;
        image.RaycastTarget = false;
        return image;
    }
}
