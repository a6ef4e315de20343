using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Collection;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// A miner drawn with interface pictures: its body parts from a look, the bag and pickaxe of the current
/// levels, and (on the menu's character) what else is worn. An outline copy stands behind a character as
/// its black silhouette, a little larger.
/// </summary>
public sealed class UiCharacter : Behaviour
{
    /// <summary>This copy is the black outline drawn behind another.</summary>
    public bool outlinerCharacter;
    public bool addedOutlines;

    /// <summary>The bag stays off this character (a page that shows the miner alone).</summary>
    public bool hideBag;

    [SceneRef] public Image headImage;
    [SceneRef(Optional = true)] public Image? neckImage;
    [SceneRef] public Image bodyShirtImage;
    [SceneRef] public Image rightPants0image;
    [SceneRef] public Image rightPants1image;
    [SceneRef] public Image leftPants0image;
    [SceneRef] public Image leftPants1image;
    [SceneRef] public Image rightShoeImage;
    [SceneRef] public Image leftShoeImage;
    [SceneRef] public Image leftHandImage;
    [SceneRef] public Image rightHandImage;

    /// <summary>Every picture of the character, in drawing order; those of skin and of hands. Collected on the first dressing.</summary>
    [SceneRef(Optional = true)] public readonly List<Image> allCharacterImages = [];
    [SceneRef(Optional = true)] public readonly List<Image> allSkinColorImages = [];
    [SceneRef(Optional = true)] public readonly List<Image> allHandImages = [];

    /// <summary>One bag and one pickaxe picture per level, in level order.</summary>
    [SceneRef(Optional = true)] public readonly List<SceneObject> bags = [];
    [SceneRef(Optional = true)] public readonly List<SceneObject> pickaxes = [];

    /// <summary>The pictures of the worn lights and accessories by their world objects' names; empty on a character that shows none.</summary>
    public Dictionary<string, SceneObject> wornImages = new(StringComparer.Ordinal);

    /// <summary>How far the outline reaches out of each picture, in canvas units before the character's scale.</summary>
    public static readonly Vector2 outlineOffset = new(1.5f, 1.5f);

    // A copy wears its own copies of the worn pictures.
    protected override void RemapReferences(CloneMap map)
    {
        var worn = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var (name, image) in wornImages)
        {
            worn.Add(name, map.Remap(image)!);
        }
        wornImages = worn;
    }

    /// <summary>Dresses the character in <paramref name="look"/>: a part the look lacks keeps the picture it has.</summary>
    public void UpdateVisuals(MinerLook look)
    {
        // Hidden and shown again, so anything that plays on it starts over with the new look.
        SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        var empty = UtilitiesManager.instance.emptySprite;
        rightPants0image.Sprite = empty;
        rightPants1image.Sprite = empty;
        leftPants0image.Sprite = empty;
        leftPants1image.Sprite = empty;
        SceneObject.LocalScale = Vector3.One;

        if (allCharacterImages.Count == 0)
        {
            GatherAllTransforms(SceneObject, allCharacterImages);
            foreach (var image in allCharacterImages)
            {
                if (image.SceneObject.Name.Contains("Skin", StringComparison.Ordinal))
                {
                    allSkinColorImages.Add(image);
                }
                if (image.SceneObject.Name.Contains("Hand", StringComparison.Ordinal))
                {
                    allHandImages.Add(image);
                }
            }
        }

        Dress(look, MinerParts.Head, headImage);
        if (neckImage is not null)
        {
            Dress(look, MinerParts.Neck, neckImage);
        }
        Dress(look, MinerParts.Body, bodyShirtImage);
        Dress(look, MinerParts.Pants0, rightPants0image, leftPants0image);
        Dress(look, MinerParts.Pants1, rightPants1image, leftPants1image);
        Dress(look, MinerParts.Shoe, rightShoeImage, leftShoeImage);
        if (look.TryGet(MinerParts.Hand, out var hand))
        {
            foreach (var image in allHandImages)
            {
                image.Sprite = hand;
            }
        }

        var collection = CollectionManager.instance;
        ShowLevel(bags, hideBag ? -1 : collection.GetItemLevel(itemType.Inventory));
        ShowLevel(pickaxes, collection.GetItemLevel(itemType.Pickaxe));

        if (outlinerCharacter && !addedOutlines)
        {
            addedOutlines = true;
            foreach (var image in allCharacterImages)
            {
                image.Colour = Colour.Black;
                image.OutlineColour = Colour.Black;
                image.OutlineOffset = outlineOffset;
            }
        }
    }

    private void Dress(MinerLook look, string part, Image first, Image? second = null)
    {
        if (!look.TryGet(part, out var sprite))
        {
            return;
        }
        first.Sprite = sprite;
        FixToOriginalPivot(first);
        if (second is not null)
        {
            second.Sprite = sprite;
            FixToOriginalPivot(second);
        }
    }

    private static void ShowLevel(List<SceneObject> perLevel, int level)
    {
        for (var i = 0; i < perLevel.Count; i++)
        {
            perLevel[i].SetActive(i == level);
        }
    }

    /// <summary>
    /// Sizes <paramref name="entryImage"/> to its sprite and hangs it from the sprite's own pivot at its holder's
    /// point, so each part sits where it was drawn around.
    /// </summary>
    public static void FixToOriginalPivot(Image entryImage)
    {
        if (entryImage.Sprite is not { } sprite)
        {
            return;
        }
        entryImage.SetNativeSize();
        entryImage.Rect.Pivot = sprite.Pivot;
        entryImage.Rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Every picture of <paramref name="parent"/> and all below it, a parent before its children.</summary>
    public static void GatherAllTransforms(SceneObject parent, List<Image> list)
    {
        if (parent.GetComponent<Image>() is { } image)
        {
            list.Add(image);
        }
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            GatherAllTransforms(children[i], list);
        }
    }

    /// <summary>Shows the pictures of the worn items named in <paramref name="shown"/> and hides the other worn pictures.</summary>
    public void ShowWorn(IReadOnlyCollection<string> shown)
    {
        foreach (var (name, image) in wornImages)
        {
            image.SetActive(shown.Contains(name));
        }
    }
}
