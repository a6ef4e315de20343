using System.Numerics;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.World;

/// <summary>A treasure that floats in an open cell (crystals). Only its placement exists so far.</summary>
public sealed class FloatingItemScript : Behaviour
{
    public void OnSpawn(Vector2 pos) => SceneObject.Position = new Vector3(pos, SceneObject.Position.Z);
}
