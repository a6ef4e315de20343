using System.Collections;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Input;
using Kaivos.Engine.Routines;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.Shell;

/// <summary>
/// The intro on screen from the first frame: the logo, its jingle, a loading loop and the bar while the
/// game scene loads in the background. The intro has a scene of its own, which the host keeps stepping and
/// drawing on top across the arrival of the game scene; one second after loading ends it hides itself and
/// the host lets the game scene show.
/// </summary>
public sealed class IntroScript : Behaviour
{
    /// <summary>The logo alone before its jingle plays.</summary>
    public const float LogoAlone = 1.5f;

    /// <summary>From the jingle to the loading loop.</summary>
    public const float AfterJingle = 0.5f;

    /// <summary>The loading loop alone before the game scene starts loading.</summary>
    public const float LoopAlone = 1f;

    /// <summary>Each of the two waits between the end of loading and the intro hiding.</summary>
    public const float CloseWait = 0.5f;

    /// <summary>The share of the gap to the reported progress the bar closes every physics step.</summary>
    public const float Easing = 0.28224f;

    /// <summary>The bar; its horizontal scale shows the progress. Optional.</summary>
    [SceneRef(Optional = true)] public SceneObject? loadBar;

    /// <summary>Loading progress 0..1 as reported.</summary>
    public float progress;

    /// <summary>The eased progress the bar shows.</summary>
    public float progressVisual;

    /// <summary>The end of loading was seen.</summary>
    public bool completed;

    [SceneRef(Optional = true)] public AudioSource? logoSound;

    /// <summary>The looping "loading" animation.</summary>
    [SceneRef(Optional = true)] public SceneObject? loadingLoop;

    /// <summary>Begins the game scene's background load (the host's scene loader) and hands back the load.</summary>
    public Func<SceneLoad> loadGameScene = null!;

    private SceneLoad? load;

    // The game scene under the intro and the input it gets back once the intro is gone.
    private Scene? below;
    private CoveredInput? cover;

    /// <summary>The intro has hidden itself for good: the game scene is what shows.</summary>
    public bool Closed { get; private set; }

    protected override void Start()
    {
        if (loadGameScene is null)
        {
            throw new InvalidOperationException("the intro has no scene loader to begin the game scene with");
        }
        StartRoutine(LoadAsyncOperation(), nameof(LoadAsyncOperation));
    }

    /// <summary>The logo, its jingle and the loop, then the game scene's load, following its progress to the end.</summary>
    public IEnumerator LoadAsyncOperation()
    {
        yield return Wait.Seconds(LogoAlone);
        logoSound?.Play();
        yield return Wait.Seconds(AfterJingle);
        loadingLoop?.SetActive(true);
        yield return Wait.Seconds(LoopAlone);
        if (loadBar is not null)
        {
            SetBarScale(0f);
        }
        loadingLoop?.SetActive(true);
        load = loadGameScene();
        while (true)
        {
            yield return Wait.EndOfFrame;
            var reported = load.Progress;
            if (reported < 1f)
            {
                progress = reported;
                continue;
            }
            progress = 1f;
            yield break;
        }
    }

    protected override void FixedUpdate()
    {
        progressVisual += (progress - progressVisual) * Easing;
        if (loadBar is not null)
        {
            SetBarScale(progressVisual);
        }
        if (!completed && progress >= 1f)
        {
            completed = true;
            StartRoutine(Close(), nameof(Close));
        }
    }

    /// <summary>
    /// The loaded game scene arrives under the intro, which covers the whole screen: until the intro hides,
    /// every click and key lands on the intro, none on the sign-in screen or menu beneath it.
    /// </summary>
    public void Cover(Scene scene)
    {
        if (Closed || below is not null)
        {
            return;
        }
        below = scene;
        cover = new CoveredInput(scene.Input);
        scene.Input = cover;
    }

    /// <summary>Stays on top of the loaded game scene for a second, then hides the intro.</summary>
    public IEnumerator Close()
    {
        yield return Wait.Seconds(CloseWait);
        yield return Wait.Seconds(CloseWait);
        Closed = true;
        SceneObject.SetActive(false);
        if (below is not null && ReferenceEquals(below.Input, cover))
        {
            below.Input = cover!.Under;
        }
        (below, cover) = (null, null);
    }

    private void SetBarScale(float x) => loadBar!.LocalScale = new System.Numerics.Vector3(x, 1f, 0f);
}
