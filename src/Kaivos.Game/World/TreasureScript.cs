using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.World;

/// <summary>
/// The look of a pot, coin pile, chest or crystal lying in the world. Collecting it hides it at once and
/// plays its burst; the object goes back to its pool a second later, so the burst can finish.
/// </summary>
// PERF: the pending release is a countdown of scaled time rather than a routine, because treasures are
// collected while the world streams and a routine would allocate on every pickup.
public sealed class TreasureScript : Behaviour
{
    public const float ReleaseDelay = 1f;

    [SceneRef] public SpriteLayer sr;
    [SceneRef] public ParticleEmitter collectPs;
    [SceneRef(Optional = true)] public Light2D? treasureLight;

    // Seconds until the collected treasure goes back to its pool; negative while none is pending.
    private float releaseIn = -1f;

    public bool ReleasePending => releaseIn >= 0f;

    protected override void OnEnable()
    {
        releaseIn = -1f;
        // Sizes the burst's buffer while the copy is new, not at its first pickup.
        collectPs.Emit(0);
        sr.Enabled = true;
        if (treasureLight is not null)
        {
            treasureLight.Enabled = true;
        }
    }

    // Going back to the pool early cancels the pending release.
    protected override void OnDisable() => releaseIn = -1f;

    public void Collect()
    {
        sr.Enabled = false;
        if (treasureLight is not null)
        {
            treasureLight.Enabled = false;
        }
        collectPs.Play();
        releaseIn = ReleaseDelay;
    }

    protected override void Update()
    {
        if (releaseIn < 0f)
        {
            return;
        }
        releaseIn -= Scene.Time.DeltaTime;
        if (releaseIn <= 0f)
        {
            releaseIn = -1f;
            SceneObject.SetActive(false);
        }
    }
}
