using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Game.Run;

namespace Kaivos.Game.World;

/// <summary>
/// A treasure that floats where it was dropped (crystals): it eases towards its goal, and once the miner
/// comes within <see cref="range"/> cells it flies to the miner and is picked up.
/// </summary>
public sealed class FloatingItemScript : Behaviour
{
    private const float PickupDistance = 0.25f;

    public Vector2 goalPos;
    public bool collecting;
    public bool collected;
    public float range = 1f;

    public void OnSpawn(Vector2 spawnPos)
    {
        SceneObject.Position = new Vector3(spawnPos, SceneObject.Position.Z);
        goalPos = spawnPos;
        collecting = false;
        collected = false;
    }

    /// <summary>
    /// Holds the item still at <paramref name="pos"/> and out of the miner's pull: a crystal placed in a
    /// block is picked up through its block, and must not fly off and vanish before the miner gets there.
    /// </summary>
    public void Rest(Vector2 pos)
    {
        SceneObject.Position = new Vector3(pos, SceneObject.Position.Z);
        goalPos = pos;
        collecting = false;
        collected = true;
    }

    protected override void Update()
    {
        if (collected)
        {
            return;
        }
        var p = SceneObject.Position;
        var here = new Vector2(p.X, p.Y);
        here += (goalPos - here) * MathF.Min(1f, 3f * Scene.Time.DeltaTime);
        SceneObject.Position = new Vector3(here, p.Z);

        var miner = GameManager.instance.GetPlayerRawPos();
        if (MathF.Abs(here.X - MathUtil.RoundToInt(miner.X)) <= range && MathF.Abs(here.Y - MathUtil.RoundToInt(miner.Y)) <= range)
        {
            collecting = true;
        }
        if (collecting)
        {
            goalPos = miner;
            if (Vector2.Distance(here, miner) <= PickupDistance)
            {
                Collect();
            }
        }
    }

    public void Collect()
    {
        collected = true;
        SceneObject.SetActive(false);
    }
}
