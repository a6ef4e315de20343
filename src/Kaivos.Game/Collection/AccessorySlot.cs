using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Collection;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// One of the five accessory slots; its slot number is its place among its siblings. A display-only slot
/// (<see cref="blockEquip"/>) shows what is worn there; an interactive one takes the accessory being worn.
/// </summary>
public sealed class AccessorySlot : Behaviour
{
    [SceneRef] public Image itemImage;
    [SceneRef] public SceneObject empty;
    [SceneRef] public SceneObject revealed;
    public Item? thisAccessory;
    public bool blockEquip;
    [SceneRef(Optional = true)] public SceneObject? guideHand;
    public Colour slotColor = Colour.White;
    public Colour headerSlotColor = Colour.White;
    [SceneRef] public Image slotImage;
    [SceneRef(Optional = true)] public Animator? equipAnim;
    [SceneRef(Optional = true)] public SceneObject? equippedHolder;

    /// <summary>The width of an interactive slot.</summary>
    public const float interactiveWidth = 150f;

    public int SlotNumber => SceneObject.SiblingIndex;

    public void UpdateVisuals()
    {
        thisAccessory = CollectionManager.instance.GetSelectedAccessoryWithSlot(SlotNumber);
        equippedHolder?.SetActive(false);
        if (!blockEquip)
        {
            var rect = SceneObject.GetRequiredComponent<UiRect>();
            rect.SetSize(interactiveWidth, rect.SizeDelta.Y);
        }
        revealed.SetActive(true);
        if (thisAccessory is not null)
        {
            itemImage.SceneObject.SetActive(true);
            itemImage.Sprite = thisAccessory.uiSprite;
            empty.SetActive(false);
            equippedHolder?.SetActive(!blockEquip);
        }
        else
        {
            itemImage.SceneObject.SetActive(false);
            empty.SetActive(!blockEquip);
        }
        guideHand?.SetActive(!blockEquip && SlotNumber == 0 && thisAccessory is null
                             && CollectionManager.instance.localSettings.GetInt(SettingsManager.tutorialPrefEquipAcce) == 0);
        slotImage.Colour = blockEquip ? slotColor : headerSlotColor;
    }

    /// <summary>The tap on a slot: the accessory being worn goes here.</summary>
    public void PressThis()
    {
        guideHand?.SetActive(false);
        CollectionManager.instance.EquipAccessory(SlotNumber, blockEquip, equipAnim);
        AudioManager.instance.PlayRequestedClip(AudioManager.instance.clickSound, 1f);
    }
}
