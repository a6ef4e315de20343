namespace Kaivos.Engine.Scene;

/// <summary>
/// Marks a component's field that points at another part of the scene: a <see cref="SceneObject"/>, a
/// <see cref="Component"/> or a list of either. Copying a template points such fields at the copy's own
/// parts (see <see cref="SceneObject.Instantiate"/>), and <see cref="SceneRefs.FindUnwired"/> reports every
/// required one left empty once the scene is built. Required unless <see cref="Optional"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneRefAttribute : Attribute
{
    /// <summary>The component works without it (a part some scenes leave out); it is still re-pointed on copy.</summary>
    public bool Optional { get; init; }
}
