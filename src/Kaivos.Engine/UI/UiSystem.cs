using Kaivos.Engine.Scene;

namespace Kaivos.Engine.UI;

/// <summary>
/// Runs the UI of a scene: at the start of each frame it fits canvases to the screen, rebuilds dirty
/// layouts and turns the pointer and touches into UI events; after the frame's steps it moves scroll
/// lists and rebuilds layouts again; the host then asks for the draw list. Touches reach the topmost
/// canvas first (highest sorting order), and within a canvas the element drawn last.
/// </summary>
public sealed partial class UiSystem : IFrameSystem
{
    private readonly Scene.Scene scene;
    private readonly LiveSet<Canvas> canvases;
    private readonly LiveSet<SafeAreaFitter> safeAreas;
    private readonly LiveSet<ScrollList> scrollLists;
    private Canvas[] sorted = new Canvas[8];
    private int sortedCount;
    private ITextMeasurer textMeasurer = new MonospaceTextMeasurer();

    private UiSystem(Scene.Scene scene)
    {
        this.scene = scene;
        canvases = scene.LiveSetOf<Canvas>();
        safeAreas = scene.LiveSetOf<SafeAreaFitter>();
        scrollLists = scene.LiveSetOf<ScrollList>();
    }

    /// <summary>The scene's UI system, added on first call.</summary>
    public static UiSystem Install(Scene.Scene scene)
    {
        var existing = scene.GetSystem<UiSystem>();
        if (existing is not null)
        {
            return existing;
        }
        var system = new UiSystem(scene);
        scene.AddSystem(system);
        return system;
    }

    public Scene.Scene Scene => scene;

    /// <summary>Font metrics for text layout; the host sets its font's. Texts lay out again when it changes.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => textMeasurer;
        set
        {
            if (value is null)
            {
                scene.Log.Warning("UiSystem: a null text measurer was refused");
                return;
            }
            textMeasurer = value;
        }
    }

    /// <summary>Inline icons for canvases without their own set.</summary>
    public InlineIcons? Icons { get; set; }

    /// <summary>Each frame, tell every canvas the screen size and safe area the input reports.</summary>
    public bool SyncScreenFromInput { get; set; } = true;

    /// <summary>How far, in screen pixels, a held pointer moves before it drags instead of clicking.</summary>
    public float DragThresholdPixels { get; set; } = 10f;

    public void EarlyUpdate()
    {
        if (SyncScreenFromInput)
        {
            var input = scene.Input;
            canvases.Compact();
            for (var i = 0; i < canvases.Count; i++)
            {
                canvases[i]?.SetScreen(input.ScreenSize, input.SafeArea);
            }
        }
        RefreshLayout();
        ProcessPointers();
    }

    public void LateUpdate()
    {
        var dt = scene.Time.UnscaledDeltaTime;
        scrollLists.Compact();
        for (var i = 0; i < scrollLists.Count; i++)
        {
            if (scrollLists[i] is { IsLive: true } s)
            {
                try
                {
                    s.Tick(dt);
                }
                catch (Exception e)
                {
                    scene.Log.Error($"ScrollList on '{s.SceneObject.Name}' failed: {e}");
                }
            }
        }
        RefreshLayout();
    }

    /// <summary>Fits safe areas and rebuilds every layout that needs it.</summary>
    public void RefreshLayout()
    {
        safeAreas.Compact();
        for (var i = 0; i < safeAreas.Count; i++)
        {
            safeAreas[i]?.Apply();
        }
        LayoutRebuilder.RebuildDirty(scene);
    }

    /// <summary>Root canvases in draw order: lower sorting order first, then the order they went live.</summary>
    private void SortCanvases()
    {
        canvases.Compact();
        sortedCount = 0;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c is null || !c.IsLive || !c.IsRoot)
            {
                continue;
            }
            if (sortedCount == sorted.Length)
            {
                Array.Resize(ref sorted, sortedCount * 2);
            }
            // PERF: insertion sort, stable, no allocation; there are a handful of canvases.
            var j = sortedCount++;
            while (j > 0 && Before(c, sorted[j - 1]))
            {
                sorted[j] = sorted[j - 1];
                j--;
            }
            sorted[j] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.liveOrder < b.liveOrder);
}
