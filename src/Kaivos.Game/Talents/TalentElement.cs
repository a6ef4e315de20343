using Kaivos.Engine.Animation;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Talents;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>One talent slot of the talents screen; its position among the slots is the talent's index.</summary>
public sealed class TalentElement : Behaviour
{
    /// <summary>How far the gauge moves towards its target each frame.</summary>
    public const float fillStep = 0.14112f;

    [SceneRef] public Text nameText;
    [SceneRef] public Text levelAmountText;
    [SceneRef] public Text levelText;
    [SceneRef] public Image itemImage;
    [SceneRef] public Image slotImage;

    /// <summary>The slot's own animations: "TalentSlotTease" while the reveal passes over it, "TalentSlotUpgrade" when it is the one.</summary>
    [SceneRef] public Animator starAnimations;

    /// <summary>The burst shown over the slot that was upgraded.</summary>
    [SceneRef] public Animator upgradeEffect;

    /// <summary>The level gauge's fill, scaled across from its left edge.</summary>
    [SceneRef] public SceneObject fillImage;

    // The name and level the name text was last made for, and the text itself.
    internal string? shownName;
    internal int shownLevel = -1;
    internal string? shownNameText;

    public float wantedFill;
    public float currentFill;

    /// <summary>Points at the slot after the first upgrade, until the player taps a slot.</summary>
    [SceneRef] public SceneObject guideHand;

    public void SetTargetFill(float targetFill, bool force)
    {
        wantedFill = targetFill;
        if (force)
        {
            currentFill = targetFill;
            DrawFill();
        }
    }

    /// <summary>A tap on the slot: the click, the talent's tooltip, and the guide hand gone for good.</summary>
    public void PressThisTalent()
    {
        var audio = AudioManager.instance;
        audio.PlayRequestedClip(audio.clickSound, 0.5f);
        var talents = TalentsManager.instance;
        talents.ShowGuideForTalent(SceneObject.SiblingIndex);
        if (guideHand.ActiveSelf)
        {
            guideHand.SetActive(false);
            talents.MarkSlotTapped();
        }
    }

    protected override void Update()
    {
        if (currentFill == wantedFill)
        {
            return;
        }
        currentFill += (wantedFill - currentFill) * fillStep;
        if (MathF.Abs(wantedFill - currentFill) < 0.001f)
        {
            currentFill = wantedFill;
        }
        DrawFill();
    }

    private void DrawFill() => fillImage.LocalScale = new System.Numerics.Vector3(Math.Clamp(currentFill, 0f, 1f), 1f, 1f);
}
