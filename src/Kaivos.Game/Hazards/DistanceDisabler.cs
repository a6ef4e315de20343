using System.Collections;
using Kaivos.Engine.Routines;
using Kaivos.Engine.Scene;
using Kaivos.Game.Run;

namespace Kaivos.Game.Hazards;

/// <summary>
/// Once a second after its object shows, looks whether the miner has left it far above; then tells
/// <see cref="parentScript"/> to go ("Disable"), or without one deactivates the object itself.
/// </summary>
public sealed class DistanceDisabler : Behaviour
{
    /// <summary>Rows above the miner at which the object goes.</summary>
    public const float RowsAbove = 8f;

    // PERF: one wait shared by every check; a check allocates only when its object is activated.
    private static readonly WaitSeconds OneSecond = new(1f);

    /// <summary>The behaviour told to go; one that is no hazard receiver ignores it.</summary>
    [SceneRef(Optional = true)] public Behaviour? parentScript;

    private Routine? check;

    protected override void OnEnable()
    {
        StopRoutine(check);
        check = StartRoutine(DistanceCheckLoop());
    }

    // Deactivating the object ends the routine with it; switching the component off must too.
    protected override void OnDisable() => StopRoutine(check);

    private IEnumerator DistanceCheckLoop()
    {
        while (true)
        {
            yield return OneSecond;
            if (SceneObject.Position.Y - GameManager.instance.playerHolder.Position.Y < RowsAbove)
            {
                continue;
            }
            if (parentScript is null)
            {
                SceneObject.SetActive(false);
            }
            else
            {
                (parentScript as IHazardMessages)?.Disable();
            }
            yield break;
        }
    }
}
