using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Game.Run;

namespace Kaivos.Game.Hazards;

/// <summary>Flying dangers: which of a biome's named dangers are missiles, and launching them from a pool kept by name.</summary>
public sealed class MissileManager : Manager<MissileManager>
{
    /// <summary>Units above the miner a missile is launched from, unless its kind places itself.</summary>
    public const float LaunchHeight = 10f;

    /// <summary>One inactive template per missile kind, named after the kind.</summary>
    [SceneRef] public List<MissileScript> missileTemplates = [];

    /// <summary>Every missile object made so far, in flight or waiting, of every kind.</summary>
    [SceneRef] public SceneObject missilePool;

    /// <summary>The missile template a biome's danger name stands for, if that danger is a missile.</summary>
    public bool TryGetMissile(string danger, out MissileScript missile)
    {
        for (var i = 0; i < missileTemplates.Count; i++)
        {
            if (missileTemplates[i].SceneObject.Name == danger)
            {
                missile = missileTemplates[i];
                return true;
            }
        }
        missile = null!;
        return false;
    }

    /// <summary>Launches one missile made like <paramref name="missile"/> ten units above the miner (<paramref name="source"/> is not used).</summary>
    public void SpawnMissile(SceneObject? source, MissileScript missile)
    {
        var name = missile.SceneObject.Name;
        var shot = IdleMissile(name);
        if (shot is null)
        {
            shot = SceneObject.Instantiate(missile, missilePool);
            shot.SceneObject.Name = name;
            shot.SceneObject.SetAsFirstSibling();
        }
        var miner = GameManager.instance.GetPlayerRawPos();
        shot.Spawn(null, new Vector2(MathUtil.RoundToInt(miner.X), miner.Y + LaunchHeight));
    }

    /// <summary>Takes every missile out of the air.</summary>
    public void DeactivateAll()
    {
        for (var i = 0; i < missilePool.ChildCount; i++)
        {
            missilePool.GetChild(i).SetActive(false);
        }
    }

    // PERF: a launch every few seconds walks a pool of a few missiles; no lookup table to keep.
    private MissileScript? IdleMissile(string name)
    {
        for (var i = 0; i < missilePool.ChildCount; i++)
        {
            var o = missilePool.GetChild(i);
            if (!o.ActiveSelf && o.Name == name && o.GetComponent<MissileScript>() is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
