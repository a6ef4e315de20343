using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Platform;
using Kaivos.Game.Run;

namespace Kaivos.Game.Shell;

/// <summary>
/// The one place that builds the scene and everything in it from the host's services. The host only
/// steps it and draws what it holds. Disposing it ends the scene: every object is destroyed and every
/// manager withdraws its <c>instance</c>. The services stay the host's to close.
/// </summary>
public sealed class GameRoot : IDisposable
{
    private GameRoot(Scene scene, GameServices services)
    {
        Scene = scene;
        Services = services;
    }

    public Scene Scene { get; }
    public GameServices Services { get; }

    /// <summary>
    /// The size in reference units of the first live canvas: the shape of the layout the host letterboxes
    /// into its window. The portrait default when the scene has no canvas yet.
    /// </summary>
    public System.Numerics.Vector2 CanvasSize => CanvasSizeOf(Scene);

    /// <summary>See <see cref="CanvasSize"/>, for any scene.</summary>
    public static System.Numerics.Vector2 CanvasSizeOf(Scene scene)
    {
        var canvases = scene.LiveSetOf<Engine.UI.Canvas>();
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i] is { } c)
            {
                return c.ReferenceResolution;
            }
        }
        return new System.Numerics.Vector2(1080f, 1920f);
    }

    /// <summary>The first live camera: the one the world is drawn through.</summary>
    public Camera? MainCamera => MainCameraOf(Scene);

    /// <summary>See <see cref="MainCamera"/>, for any scene.</summary>
    public static Camera? MainCameraOf(Scene scene)
    {
        var cameras = scene.LiveSetOf<Camera>();
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i] is { } c)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Builds the whole scene. A manager missing from it throws a <see cref="MissingManagerException"/> naming
    /// every one, a required reference left unwired an <see cref="UnwiredSceneException"/> naming every one, and
    /// bad content a <see cref="Engine.Content.ContentException"/>; either way nothing of the half-built scene
    /// stays published. Services left out stop it before anything is built, naming each.
    /// </summary>
    /// <param name="rewire">See <see cref="GameRootBuild"/>.</param>
    public static GameRoot Build(GameServices services, Action<Scene>? rewire = null)
    {
        var build = new GameRootBuild(() => services, rewire);
        foreach (var stage in build.Stages)
        {
            stage.Work();
        }
        return build.Root!;
    }

    internal static GameRoot Of(Scene scene, GameServices services) => new(scene, services);

    /// <summary>An empty scene wired to the services, with physics and the UI installed.</summary>
    /// <param name="physics">A simulation warmed beforehand, perhaps on a worker; without one it is warmed here.</param>
    public static Scene NewScene(GameServices services, Engine.Physics.PhysicsWorld.Warmed? physics = null)
    {
        var scene = new Scene(services.Log, services.Random, services.Clock)
        {
            Input = services.Input,
            Audio = services.Audio,
        };
        // Background completions (the document store's) reach the game at the start of each frame.
        scene.AddSystem(services.Dispatcher);
        Engine.Physics.PhysicsWorld.Install(scene, physics);
        Engine.UI.UiSystem.Install(scene);
        return scene;
    }

    public void Step(float deltaTime) => Scene.Step(deltaTime);

    /// <summary>The player closes the game: what leaving it sets up (the reminders) is set up now.</summary>
    public void LeaveGame()
    {
        if (NotificationsManager.TryGet(out var notifications))
        {
            notifications.LeaveApplicationGlobal();
        }
    }

    public void Dispose() => Scene.Unload();

    /// <summary>Starts a run in <paramref name="biome"/> as soon as sign-in has reached the menu.</summary>
    public void StartRun(int biome) => Scene.CreateObject("Start Run").AddComponent<StartRunWhenSignedIn>().biome = biome;
}

/// <summary>The host left platform services out; the game does not start without every one.</summary>
public sealed class MissingServiceException(IReadOnlyList<string> missing)
    : InvalidOperationException("the game cannot start without these services: " + string.Join(", ", missing)
        + " (a platform without one hands in a stand-in that says so)")
{
    public IReadOnlyList<string> Missing { get; } = missing;
}
