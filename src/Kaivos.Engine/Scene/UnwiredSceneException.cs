namespace Kaivos.Engine.Scene;

/// <summary>A built scene whose required references are not all wired; the message names every one.</summary>
public sealed class UnwiredSceneException(IReadOnlyList<SceneRefs.Unwired> missing)
    : Exception("the scene is not wired: " + string.Join("; ", missing) + " (required references left empty)")
{
    public IReadOnlyList<SceneRefs.Unwired> Missing { get; } = missing;
}
