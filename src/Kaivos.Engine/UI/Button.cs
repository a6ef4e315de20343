using System.Numerics;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

/// <summary>
/// A pressable element: while held it shrinks to <see cref="PressedScale"/> about its pivot, and a release
/// over it raises <see cref="OnClick"/> once and plays <see cref="ClickSound"/>. Needs a touchable graphic
/// on its object or below. Listeners are not copied with the object: each copy gets its own.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const float DefaultPressedScale = 0.89f;

    private bool pressed;
    private bool inside;
    private Vector3 normalScale = Vector3.One;
    private int pointer;

    public event Action? OnClick;

    public bool Interactable { get; set; } = true;

    public float PressedScale { get; set; } = DefaultPressedScale;

    public SoundClip? ClickSound { get; set; }

    public float ClickVolume { get; set; } = 1f;

    public bool IsPressed => pressed;

    /// <summary>Raises the click as if tapped (no sound, no animation); ignored while not interactable.</summary>
    public void Click()
    {
        if (!Interactable || !IsLive)
        {
            return;
        }
        try
        {
            OnClick?.Invoke();
        }
        catch (Exception e)
        {
            Scene.Log.Error($"Button '{SceneObject.Name}' click failed: {e}");
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Interactable || pressed)
        {
            return;
        }
        pressed = true;
        inside = true;
        pointer = eventData.PointerId;
        normalScale = SceneObject.LocalScale;
        ShowPressed(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!pressed || eventData.PointerId != pointer)
        {
            return;
        }
        Release();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!Interactable)
        {
            return;
        }
        if (ClickSound is not null)
        {
            Scene.Audio.PlayOneShot(ClickSound, Math.Clamp(ClickVolume, 0f, 1f), 1f);
        }
        Click();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (pressed && eventData.PointerId == pointer && !inside)
        {
            inside = true;
            ShowPressed(true);
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        // A finger sliding off shows the button released; sliding back shows it pressed again.
        if (pressed && eventData.PointerId == pointer && inside)
        {
            inside = false;
            ShowPressed(false);
        }
    }

    private void ShowPressed(bool on) =>
        SceneObject.LocalScale = on ? new Vector3(normalScale.X * PressedScale, normalScale.Y * PressedScale, normalScale.Z) : normalScale;

    private void Release()
    {
        pressed = false;
        if (inside)
        {
            ShowPressed(false);
        }
        inside = false;
    }

    protected override void OnDisable()
    {
        if (pressed)
        {
            Release();
        }
    }

    protected internal override Component CloneForCopy()
    {
        var copy = (Button)base.CloneForCopy();
        copy.OnClick = null;
        copy.pressed = false;
        copy.inside = false;
        return copy;
    }
}
