/*
 * Builds the intro's object tree in code and wires it to the script that runs it. NewScene makes a
 * scene with the UI system installed; Build then adds a canvas with the sky, logo, dots and bar,
 * and returns the IntroScript holding the parts it will drive. From there IntroScript sets the
 * timing, switches the dots on and scales the bar's fill, while IntroLoadingLoop animates the dots
 * by itself. The game scene's loader is only stored here; IntroScript calls it later.
 */
using System.Numerics;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Content;
using Kaivos.Engine.Input;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Shell;

/// <summary>Lays out the intro scene from the start-up content alone: the logo, its jingle, the loading loop and the bar.</summary>
public static class IntroBuilder
{
    /// <summary>The night sky behind the logo, from its top to its bottom, in <see cref="SkyBands"/> bands.</summary>
    public static readonly Colour SkyTop = Colour.FromHex("#16202e");
    public static readonly Colour SkyBottom = Colour.FromHex("#3d5674");
    /// <summary>
    /// Must stay above 1, since Build divides by SkyBands - 1 to blend the colours.
    /// </summary>
    public const int SkyBands = 48;
    public static readonly Colour BarTrack = Colour.FromHex("#101820");
    public static readonly Colour BarFill = Colour.FromHex("#ff9a3c");

    /// <summary>The jingle's file in the start-up content.</summary>
    public const string JingleSound = "logo";

    /// <summary>
    /// Sizes the track and also sets the fill's right edge, so the two change together.
    /// </summary>
    public static readonly Vector2 BarSize = new(640f, 44f);

    /// <summary>An empty scene for the intro, on the host's input and audio.</summary>
    public static Scene NewScene(EngineLog log, IInput input, IAudioOutput audio)
    {
        var scene = new Scene(log) { Input = input, Audio = audio };
        UiSystem.Install(scene);
        return scene;
    }

    public static IntroScript Build(Scene scene, StartupContent content, Func<SceneLoad> loadGameScene)
    {
        var ui = new UiFactory(scene, content.Atlas, null);
        var intro = scene.CreateObject("Intro");
        var canvas = intro.AddComponent<Canvas>();
        // Above every canvas of the game scene, which arrives under it.
        canvas.SortingOrder = 1000;
        var middle = new Vector2(0.5f, 0.5f);

        var background = ui.Fill("Background", intro).SceneObject;
        for (var i = 0; i < SkyBands; i++)
        {
            var band = ui.Rect("Band " + i, background);
            // Band 0 spans 47/48 to 1 of the height and band 47 spans 0 to 1/48, so they stack
            // downwards without gaps. The float cast matters: integer division would give 0 for
            // every i.
            band.SetAnchors(new Vector2(0f, 1f - (i + 1f) / SkyBands), new Vector2(1f, 1f - (float)i / SkyBands));
            band.OffsetMin = Vector2.Zero;
            band.OffsetMax = Vector2.Zero;
            // Dividing by 47 rather than 48 lets the last band reach SkyBottom exactly.
            ui.Image(band, null, Colour.Lerp(SkyTop, SkyBottom, i / (SkyBands - 1f))).RaycastTarget = false;
        }

        var pick = ui.Rect("Pick", intro, middle, new Vector2(0f, 260f), new Vector2(320f, 320f));
        pick.Pivot = middle;
        ui.Image(pick, "logo_pick", Colour.White).RaycastTarget = false;
        var word = ui.Rect("Word", intro, middle, new Vector2(0f, 20f), new Vector2(41f * 18f, 9f * 18f));
        word.Pivot = middle;
        ui.Image(word, "logo_word", Colour.White).RaycastTarget = false;

        var loop = ui.Rect("Loading Loop", intro, middle, new Vector2(0f, -220f), new Vector2(240f, 60f));
        loop.Pivot = middle;
        var dots = loop.SceneObject.AddComponent<IntroLoadingLoop>();
        for (var i = 0; i < IntroLoadingLoop.DotCount; i++)
        {
            // Centres fall at 30, 110 and 190 across the 240-wide loop; a higher DotCount needs a
            // wider loop or a smaller step.
            var dot = ui.Rect("Dot " + i, loop.SceneObject, new Vector2(0f, 0.5f), new Vector2(30f + i * 80f, 0f), new Vector2(40f, 40f));
            dot.Pivot = middle;
            var image = ui.Image(dot, "intro_dot", BarFill);
            image.RaycastTarget = false;
            dots.dots.Add(image);
        }
        // Stays hidden until IntroScript's routine activates it, 2 seconds in (1.5 before the
        // jingle, 0.5 after).
        loop.SceneObject.SetActive(false);

        var track = ui.Rect("Bar", intro, middle, new Vector2(0f, -340f), BarSize);
        track.Pivot = middle;
        ui.Image(track, "intro_bar", BarTrack, sliced: true).RaycastTarget = false;
        var fill = ui.Rect("Fill", track.SceneObject);
        fill.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        // With the pivot on the left edge, scaling X makes the bar grow rightwards from a fixed
        // start.
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.OffsetMin = new Vector2(6f, 6f);
        // Both X anchors sit on the track's left edge, so the offsets give the width: 6 to 634, or
        // 628 at full scale. Vertically the fill stretches with the track, less 6 at each side.
        fill.OffsetMax = new Vector2(BarSize.X - 6f, -6f);
        ui.Image(fill, "intro_bar", BarFill, sliced: true).RaycastTarget = false;

        var script = intro.AddComponent<IntroScript>();
        script.loadBar = fill.SceneObject;
        script.loadingLoop = loop.SceneObject;
        script.loadGameScene = loadGameScene;
        // Without the jingle logoSound stays null, and IntroScript skips playing it but keeps the
        // same waits.
        if (content.Sounds.TryGetValue(JingleSound, out var jingle))
        {
            var source = intro.AddComponent<AudioSource>();
            source.Clip = jingle;
            script.logoSound = source;
        }
        else
        {
            scene.Log.Warning($"the intro's jingle '{JingleSound}' is not in the start-up content; the logo shows in silence");
        }
        // Starts the bar empty; otherwise it could show full before IntroScript first sets its
        // scale.
        script.loadBar.LocalScale = new Vector3(0f, 1f, 0f);
        // Runs last, once every reference has been assigned; any earlier, parts still to be wired
        // could be reported.
        if (SceneRefs.FindUnwired(scene) is { Count: > 0 } unwired)
        {
            throw new UnwiredSceneException(unwired);
        }
        return script;
    }
}

/// <summary>The intro's loading loop: its dots light up one after another, round and round.</summary>
public sealed class IntroLoadingLoop : Behaviour
{
    public const int DotCount = 3;

    /// <summary>Seconds for the light to go round once.</summary>
    public const float Period = 0.9f;

    /// <summary>
    /// Dots light in list order, which Build fills from left to right.
    /// </summary>
    [SceneRef] public readonly List<Image> dots = [];

    private float time;

    protected override void Update()
    {
        // The remainder keeps time below Period, so the index stays under dots.Count: at 0.5 s,
        // 0.5 / 0.9 * 3 is 1.67, lighting dot 1. Unscaled time keeps the dots moving whatever the
        // time scale.
        time = (time + Scene.Time.UnscaledDeltaTime) % Period;
        var lit = (int)(time / Period * dots.Count);
        for (var i = 0; i < dots.Count; i++)
        {
            dots[i].Colour = dots[i].Colour.WithAlpha(i == lit ? 1f : 0.35f);
        }
    }
}
