using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Store;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>One section of a spinner wheel: its wedge in the tier's colour, the reward's picture and amount.</summary>
public sealed class SpinnerSectionScript : Behaviour
{
    public const string winClip = "SpinnerSectionWinAnim";

    [SceneRef] public Image sectionImage;
    [SceneRef] public Image rewardImage;
    [SceneRef] public Text rewardAmountText;
    [SceneRef] public Text indexText;
    [SceneRef] public Animator sectionAnimation;

    /// <summary>The picture and amount, placed on the wedge's middle as the wheel turns.</summary>
    [SceneRef] public UiRect content;

    /// <summary>The section's angle on the wheel, degrees counter-clockwise from the top.</summary>
    public float angleOnWheel;

    /// <summary>How far from the wheel's centre the reward sits.</summary>
    public float contentRadius;

    private string shownEntry = "";

    public void UpdateThisSectionVisuals(string reward)
    {
        if (reward == shownEntry)
        {
            return;
        }
        shownEntry = reward;
        if (!SpinnerRules.TryParse(reward, out var type, out var amount, out var tier))
        {
            Scene.Log.Error("Spinner section with an unreadable reward: " + reward);
            return;
        }
        rewardAmountText.Content = type == Definitions.SpinnerSection.ChestKind ? "" : UtilitiesManager.HandleBigNumbers(amount, false);
        var colours = UtilitiesManager.instance.tierColours;
        if (colours.Count > 0)
        {
            sectionImage.Colour = colours[Math.Clamp(tier, 0, colours.Count - 1)];
        }
        rewardImage.Sprite = UtilitiesManager.instance.ReturnSprite(type, amount);
        rewardImage.Enabled = rewardImage.Sprite is not null;
    }

    /// <summary>Turns the section with its wheel: the wedge starts half a section before its middle, the reward sits on the middle.</summary>
    public void FollowWheel(float wheelAngle)
    {
        var middle = 90f + angleOnWheel + wheelAngle;
        sectionImage.FillStartAngle = middle - 18f;
        var (s, c) = MathF.SinCos(middle * (MathF.PI / 180f));
        content.AnchoredPosition = new Vector2(c, s) * contentRadius;
    }
}
