using Kaivos.Engine.Physics;
using Kaivos.Engine.Scene;
using Kaivos.Game.Platform;

namespace Kaivos.Game.Shell;

/// <summary>
/// The game scene built a stage at a time, for a host that keeps another scene on screen meanwhile. The
/// first two read and check what the scene is made from and warm its physics, touching no scene, so they
/// may run on a worker thread; every later one builds a part of the scene on the frame loop's thread, small
/// enough for one frame. Each is weighted by its usual milliseconds, so a bar following the weights moves
/// evenly. A stage that fails unloads the part already built, so none of its managers stays published.
/// <see cref="Root"/> is there once the last stage ran.
/// </summary>
public sealed class GameRootBuild
{
    // The weights of the stages before the builder's, in its units (usual milliseconds).
    private const float CatalogueWeight = 150f;
    private const float PhysicsWeight = 90f;

    private readonly Func<GameServices> services;
    private readonly Action<Scene>? rewire;
    private readonly Action<GameRoot>? built;
    private GameServices? made;
    private GameSceneBuilder.Prepared? prepared;
    private PhysicsWorld.Warmed? physics;
    private GameSceneBuilder.Parts? parts;

    /// <param name="services">Asked for once, by the first stage: a host may open them in a stage of its own before it.</param>
    /// <param name="rewire">
    /// Runs once the builders are done and before the managers and the wiring are checked: for tests and
    /// tools that take a part out (or put one in) the way a mistaken builder would.
    /// </param>
    /// <param name="built">Runs at the end of the last stage with the finished root.</param>
    public GameRootBuild(Func<GameServices> services, Action<Scene>? rewire = null, Action<GameRoot>? built = null)
    {
        this.services = services;
        this.rewire = rewire;
        this.built = built;
        var stages = new List<Stage>
        {
            new("catalogue", CatalogueWeight, Prepare, Background: true),
            new("physics", PhysicsWeight, () => physics = PhysicsWorld.Warm(), Background: true),
        };
        var last = GameSceneBuilder.Stages.Count - 1;
        for (var i = 0; i <= last; i++)
        {
            var (name, weight, work) = GameSceneBuilder.Stages[i];
            var isFirst = i == 0;
            var isLast = i == last;
            stages.Add(new Stage(name, weight, () => Run(work, isFirst, isLast), Background: false));
        }
        Stages = stages;
    }

    /// <summary>One stage: its name for the log, its share of the whole build, its work, and whether it may run on a worker thread.</summary>
    public sealed record Stage(string Name, float Weight, Action Work, bool Background);

    /// <summary>The stages, in the order they must run, each after the one before has finished.</summary>
    public IReadOnlyList<Stage> Stages { get; }

    /// <summary>The finished game scene; null until the last stage ran.</summary>
    public GameRoot? Root { get; private set; }

    private void Prepare()
    {
        var given = services();
        if (given.MissingServices() is { Count: > 0 } missing)
        {
            throw new MissingServiceException(missing);
        }
        RequiredContent.Check(given.Content);
        prepared = GameSceneBuilder.Prepare(given);
        made = given;
    }

    private void Run(Action<GameSceneBuilder.Parts> work, bool first, bool last)
    {
        if (first)
        {
            if (made is null || prepared is null || physics is null)
            {
                throw new InvalidOperationException("the game scene's first part was built before its catalogue was read");
            }
            parts = new GameSceneBuilder.Parts(GameRoot.NewScene(made, physics), made, prepared, rewire);
        }
        var p = parts ?? throw new InvalidOperationException("a part of the game scene was built out of order");
        try
        {
            work(p);
        }
        catch
        {
            // A scene that failed half-way must not leave the managers it made published.
            parts = null;
            p.scene.Unload();
            throw;
        }
        if (last)
        {
            Root = GameRoot.Of(p.scene, made!);
            built?.Invoke(Root);
        }
    }
}
