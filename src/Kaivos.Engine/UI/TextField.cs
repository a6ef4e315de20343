using Kaivos.Engine.Input;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

/// <summary>
/// A one-line text input: a tap gives it the keyboard, typed characters that <see cref="Accepts"/> takes are
/// added up to <see cref="MaxLength"/>, Backspace takes the last one off, Enter hands the text to
/// <see cref="OnSubmit"/>. It shows its <see cref="Display"/> text: the value with a caret while it has the
/// keyboard, the placeholder while empty. Only one field under the same top object has the keyboard at a time; a field that is
/// hidden lets it go. Needs a touchable graphic on its object.
/// </summary>
public sealed class TextField : Behaviour, IPointerClickHandler
{
    private string value = "";

    /// <summary>The text that shows the value; set by the builder.</summary>
    public Text? Display { get; set; }

    /// <summary>Shown, dimmed, while the field is empty and without the keyboard.</summary>
    public string Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value ?? "";
            Show();
        }
    }

    private string placeholder = "";

    public Colour TextColour { get; set; } = Colour.White;

    public Colour PlaceholderColour { get; set; } = Colour.White.WithAlpha(0.45f);

    public int MaxLength { get; set; } = 32;

    /// <summary>Which characters may be typed; letters, digits, spaces and dashes unless set.</summary>
    public Func<char, bool> Accepts { get; set; } = static c => char.IsLetterOrDigit(c) || c is ' ' or '-';

    /// <summary>Raised with the text when Enter is pressed while the field has the keyboard.</summary>
    public event Action<string>? OnSubmit;

    public bool Focused { get; private set; }

    public string Value
    {
        get => value;
        set
        {
            var v = value ?? "";
            this.value = v.Length > MaxLength ? v[..MaxLength] : v;
            Show();
        }
    }

    /// <summary>Gives this field the keyboard (and takes it from any other).</summary>
    public void Focus()
    {
        // Fields are few and focus changes on a tap: a walk from the top object is cheap enough.
        var top = SceneObject;
        while (top.Parent is { } parent)
        {
            top = parent;
        }
        var fields = new List<TextField>();
        top.GetComponentsInChildren(fields);
        foreach (var other in fields)
        {
            if (other != this)
            {
                other.Blur();
            }
        }
        Focused = true;
        Show();
    }

    public void Blur()
    {
        if (Focused)
        {
            Focused = false;
            Show();
        }
    }

    /// <summary>Hands the text to <see cref="OnSubmit"/> as Enter does.</summary>
    public void Submit()
    {
        try
        {
            OnSubmit?.Invoke(value);
        }
        catch (Exception e)
        {
            Scene.Log.Error($"Text field '{SceneObject.Name}' submit failed: {e}");
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Focus();

    protected internal override void Update()
    {
        if (!Focused)
        {
            return;
        }
        var input = Scene.Input;
        var typed = input.TypedText;
        var changed = false;
        for (var i = 0; i < typed.Length; i++)
        {
            if (value.Length < MaxLength && Accepts(typed[i]))
            {
                value += typed[i];
                changed = true;
            }
        }
        if (input.GetKeyDown(Key.Backspace) && value.Length > 0)
        {
            value = value[..^1];
            changed = true;
        }
        if (changed)
        {
            Show();
        }
        if (input.GetKeyDown(Key.Enter))
        {
            Submit();
        }
    }

    protected override void OnDisable() => Focused = false;

    protected override void OnEnable() => Show();

    private void Show()
    {
        if (Display is not { } text)
        {
            return;
        }
        if (value.Length == 0 && !Focused)
        {
            text.Content = Placeholder;
            text.Colour = PlaceholderColour;
            return;
        }
        text.Content = Focused ? value + "_" : value;
        text.Colour = TextColour;
    }
}
