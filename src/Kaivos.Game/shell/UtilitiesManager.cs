using Kaivos.Engine.Scene;

namespace Kaivos.Game.Shell;

/// <summary>Small helpers shared by many screens.</summary>
public sealed class UtilitiesManager : Behaviour
{
    public static UtilitiesManager instance = null!;

    /// <summary>Appends <paramref name="parent"/> and then all its descendants, depth first, in child order.</summary>
    public void GatherAllTransforms(SceneObject parent, List<SceneObject> transforms)
    {
        transforms.Add(parent);
        foreach (var child in parent.Children)
        {
            GatherAllTransforms(child, transforms);
        }
    }
}
