using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Shell;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>An on/off switch of the settings screen: a knob that sits right when on, and a background tinted on or off.</summary>
public sealed class ToggleScript : Component
{
    /// <summary>How far from the middle the knob sits, right when on and left when off.</summary>
    public const float KnobTravel = 40f;

    [SceneRef] public UiRect toMove;
    [SceneRef] public Image backgroundColor;
    public Colour onColor = UiFactory.Affordable;
    public Colour offColor = UiFactory.Unavailable;

    /// <summary>Whether the switch shows on.</summary>
    public bool IsOn { get; private set; }

    public void UpdateVisuals(bool on)
    {
        IsOn = on;
        backgroundColor.Colour = on ? onColor : offColor;
        toMove.AnchoredPosition = new Vector2(on ? KnobTravel : -KnobTravel, toMove.AnchoredPosition.Y);
    }
}
