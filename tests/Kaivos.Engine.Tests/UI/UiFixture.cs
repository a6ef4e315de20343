/*
 * Sets up a scene, input, UI system and canvas for the UI tests, with helpers to add objects, play
 * input and read back what is drawn. Pointer helpers begin an input frame, set the pointer and
 * step the scene, in that order. Commands rebuilds the draw list and filters it by kind.
 */
using System.Numerics;
using Kaivos.Engine.Input;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Engine.Tests.UI;

/// <summary>
/// A headless scene with one 1080 x 1920 canvas on a screen of the same size, so screen pixels and canvas
/// units coincide; text measured at half the font size per character.
/// </summary>
internal sealed class UiFixture
{
    /// <summary>
    /// The scene has its input before the UI system is installed, and the canvas is added last. The
    /// measurer's numbers are spelled out because the text tests calculate their expected positions
    /// from them.
    /// </summary>
    public UiFixture()
    {
        Log = new MemoryLogSink();
        Scene = new Scene.Scene(new EngineLog(Log));
        Input = new InputState { ScreenSize = new Vector2(1080, 1920) };
        Scene.Input = Input;
        Ui = UiSystem.Install(Scene);
        Ui.TextMeasurer = new MonospaceTextMeasurer(advance: 0.5f, lineHeight: 1.25f, ascent: 0.8f);
        Canvas = Scene.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public MemoryLogSink Log { get; }
    public Scene.Scene Scene { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public Canvas Canvas { get; }
    public UiDrawList List { get; } = new();

    public SceneObject Root => Canvas.SceneObject;

    /// <summary>A rectangle placed by its lower-left corner inside its parent's lower-left corner.</summary>
    public UiRect Rect(string name, SceneObject? parent, float x, float y, float w, float h)
    {
        var r = Scene.CreateObject(name, parent ?? Root).AddComponent<UiRect>();
        // With both anchors and the pivot at the lower-left corner, the anchored position is that
        // corner and the size delta is the full size. A null parent means the canvas.
        r.SetAnchors(Vector2.Zero, Vector2.Zero);
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        return r;
    }

    public Image Box(string name, SceneObject? parent, float x, float y, float w, float h) =>
        Rect(name, parent, x, y, w, h).SceneObject.AddComponent<Image>();

    /// <summary>
    /// The button sits on the same object as its image, which gives touches something to hit.
    /// </summary>
    public Button ButtonAt(string name, SceneObject? parent, float x, float y, float w, float h)
    {
        var image = Box(name, parent, x, y, w, h);
        return image.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// Steps a sixtieth of a second and leaves the input alone, so 60 calls make one second.
    /// </summary>
    public void Frame() => Scene.Step(1f / 60f);

    public void Down(Vector2 p)
    {
        Input.BeginFrame();
        Input.PointerDown(p);
        Frame();
    }

    public void Move(Vector2 p)
    {
        Input.BeginFrame();
        Input.PointerMove(p);
        Frame();
    }

    /// <summary>
    /// Takes no position: the release happens wherever the last Down or Move left the pointer.
    /// </summary>
    public void Up()
    {
        Input.BeginFrame();
        Input.PointerUp();
        Frame();
    }

    /// <summary>
    /// Press and release fall in separate frames.
    /// </summary>
    public void Tap(Vector2 p)
    {
        Down(p);
        Up();
    }

    /// <summary>
    /// Hands the same List over at each call, so a caller that keeps it sees later draws too.
    /// Commands returns a new list instead.
    /// </summary>
    public UiDrawList Draw()
    {
        Ui.BuildDrawList(List);
        return List;
    }

    public List<UiDrawCommand> Commands(UiDrawKind kind)
    {
        var result = new List<UiDrawCommand>();
        foreach (var c in Draw().Commands)
        {
            if (c.Kind == kind)
            {
                result.Add(c);
            }
        }
        return result;
    }
}
