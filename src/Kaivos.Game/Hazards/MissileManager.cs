using Kaivos.Engine.Scene;

namespace Kaivos.Game.Hazards;

/// <summary>Flying dangers: which of a biome's named dangers are missiles, and launching them.</summary>
public sealed class MissileManager : Manager<MissileManager>
{
    /// <summary>One inactive template per missile kind, named after the kind.</summary>
    [SceneRef] public List<MissileScript> missileTemplates = [];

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

    public void SpawnMissile(SceneObject? source, MissileScript missile)
    {
    }
}
