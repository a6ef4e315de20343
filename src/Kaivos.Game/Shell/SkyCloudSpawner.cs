using System.Collections;
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Routines;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.Shell;

/// <summary>
/// Sends clouds across the sky over the surface, one every couple of seconds for as long as the scene runs.
/// The clouds are this object's children; the first is the template of any more.
/// </summary>
public sealed class SkyCloudSpawner : Behaviour
{
    public const float MinWait = 1.5f;
    public const float MaxWait = 3f;

    /// <summary>The chance behind the clouds, apart from the game's own so that the sky changes no run; the scene's when unset.</summary>
    public IRandomSource? random;

    private Pool<SkyCloudScript>? pool;
    private double nextAt;

    private Pool<SkyCloudScript> Pool => pool ??= Pool<SkyCloudScript>.OfChildren(SceneObject);

    /// <summary>Every cloud made so far; for tests and tools.</summary>
    public IReadOnlyList<SkyCloudScript> Clouds => Pool.Members;

    private IRandomSource Chance => random ?? Scene.Random;

    protected override void Start() => StartRoutine(SpawnClouds());

    private IEnumerator SpawnClouds()
    {
        // PERF: one wait for the whole routine; a new wait object every few seconds would be garbage.
        var due = new WaitUntil(() => Scene.Time.Time >= nextAt);
        while (true)
        {
            nextAt = Scene.Time.Time + Chance.Range(MinWait, MaxWait);
            yield return due;
            SpawnCloud();
        }
    }

    /// <summary>Puts the next cloud somewhere in the sky, faint, and sets it drifting.</summary>
    public SkyCloudScript SpawnCloud()
    {
        var cloud = Pool.TakeIdle();
        cloud.SceneObject.Position = new Vector3(Chance.Range(-10f, 10f), Chance.Range(3f, 7f), Chance.Range(-3f, 8f));
        cloud.layer.Colour = Colour.White.WithAlpha(Chance.Range(0.1f, 0.3f));
        cloud.Spawn(random);
        cloud.SceneObject.SetActive(true);
        return cloud;
    }
}
