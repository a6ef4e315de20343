using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Collection;

/// <summary>
/// One small icon flying from where an amount was earned to its counter in the top bar. It starts slow,
/// swings sideways along one of its curves, speeds up towards the counter and fades out as it lands.
/// Positions are canvas units; a source that is not on the interface is seen through the game's camera.
/// </summary>
public sealed class AddAnimScript : Behaviour
{
    public Vector2 start;
    [SceneRef(Optional = true)] public SceneObject? goal;
    public Vector2 randomCurve = new(100f, -100f);
    public float progress;
    public float startDistance;

    /// <summary>Swing shapes over the flight, 0 at both ends; authored with the template.</summary>
    public List<Func<float, float>> curves = [];

    public Func<float, float>? selectedCurve;
    [SceneRef] public OpacityGroup canvasGroup;
    public float speed;

    /// <summary>The icon that flies; the first child of the symbol, so the swing moves it about the flight's path.</summary>
    [SceneRef] public Image symbol;

    public string addType = "";
    public float scaleIncrease;

    // Where the symbol is now, in canvas units.
    private Vector2 position;

    protected override void Update() => OnFrame();

    /// <summary>Starts a flight of the icon of kind <paramref name="type"/> from <paramref name="spawn"/> to <paramref name="goali"/>.</summary>
    public void Spawn(string type, SceneObject spawn, SceneObject goali)
    {
        addType = type;
        symbol.Sprite = goali.GetComponent<Image>()?.Sprite;
        if (goali.GetComponent<UiRect>() is { } goalRect)
        {
            symbol.Rect.SetSize(goalRect.LayoutRect.Size);
        }
        symbol.SceneObject.LocalRotation = goali.Rotation;
        symbol.SceneObject.LocalPosition = Vector3.Zero;
        goal = goali;
        var random = Scene.Random;
        randomCurve = new Vector2(random.Range(-200f, 200f), random.Range(-200f, 200f));
        SceneObject.SetActive(true);
        start = CanvasPoint(spawn);
        Place(start);
        startDistance = Vector2.Distance(position, CanvasPoint(goali));
        progress = 0f;
        selectedCurve = curves.Count > 0 ? curves[random.Range(0, curves.Count)] : null;
        canvasGroup.Alpha = 0f;
        speed = random.Range(1.1f, 1.6f);
        scaleIncrease = Definitions.DefinitionsManager.instance.rewards.TryGet(type, out var kind) ? kind.symbolGrowth : 2f;
        SceneObject.LocalScale = new Vector3(scaleIncrease + 1f, scaleIncrease + 1f, 1f);
    }

    /// <summary>Moves the symbol one frame along its flight, on real time.</summary>
    public void OnFrame()
    {
        if (goal is null)
        {
            return;
        }
        var dt = Scene.Time.UnscaledDeltaTime;
        var p = progress;
        var step = MathUtil.Clamp01(dt * (2f - MathF.Min(1f, (1f - p) / 0.2f)) * speed * (3f * p + 1f));
        var target = CanvasPoint(goal);
        Place(Vector2.Lerp(position, target, step));
        // A flight that starts on its goal has nowhere to go: it lands at once.
        progress = startDistance > 0f ? 1f - Vector2.Distance(position, target) / startDistance : 1f;

        var c = selectedCurve?.Invoke(progress) ?? 0f;
        symbol.SceneObject.LocalPosition = new Vector3(randomCurve.X * c, randomCurve.Y * c, 0f);
        canvasGroup.Alpha = progress > 0.9f ? progress * (1f - (progress - 0.9f) / 0.1f) : progress;
        var scale = scaleIncrease * (1f - progress) + 1f;
        SceneObject.LocalScale = new Vector3(scale, scale, 1f);

        if (progress > 0.999f)
        {
            Arrive();
        }
    }

    private void Arrive()
    {
        if (Definitions.DefinitionsManager.instance.rewards.TryGet(addType, out var kind))
        {
            AudioManager.instance.PlayRequestedClip(kind.sound, 0.5f);
        }
        if (CollectionManager.instance.SymbolAddBounce(addType) is { } bounce)
        {
            bounce.Stop();
            bounce.Play(CollectionManager.symbolBounceClip);
        }
        goal = null;
        SceneObject.SetActive(false);
    }

    private void Place(Vector2 canvasPoint)
    {
        position = canvasPoint;
        if (GetComponent<UiRect>() is not { } rect || rect.Parent is not { } parent)
        {
            return;
        }
        // Anchored at the parent's lower-left corner, so the anchored position is the point in the parent's layout.
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.AnchoredPosition = parent.WorldToLayout(canvasPoint) - parent.LayoutRect.Min;
    }

    /// <summary>Where a node is on the canvas: the middle of an interface element, or a world object as the game's camera shows it.</summary>
    internal static Vector2 CanvasPoint(SceneObject node)
    {
        if (node.GetComponent<UiRect>() is { } rect)
        {
            return rect.WorldRect.Center;
        }
        var camera = GameManager.instance.mainGameCamera;
        var canvas = CollectionManager.instance.addAnimHolder.GetComponentInParent<Canvas>();
        if (camera is null || canvas is null)
        {
            return node.Position2;
        }
        return canvas.ScreenToCanvas(camera.WorldToScreen(node.Position2, node.Scene.Input.ScreenSize));
    }
}
