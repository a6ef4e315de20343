using Kaivos.Engine.Audio;

namespace Kaivos.Engine.Content;

/// <summary>
/// One music track, rendered on a worker thread after its file was read and checked: the game starts
/// without waiting for it and plays it from the moment it is ready.
/// </summary>
public sealed class MusicClip
{
    private readonly Task<SoundClip> rendering;

    internal MusicClip(string name, Task<SoundClip> rendering)
    {
        Name = name;
        this.rendering = rendering;
    }

    public string Name { get; }

    /// <summary>The rendered loop once it is ready, else null; never waits.</summary>
    public SoundClip? Ready => rendering.IsCompletedSuccessfully ? rendering.Result : null;

    /// <summary>The rendered loop, waiting for it when it is not ready yet.</summary>
    public SoundClip Clip => rendering.GetAwaiter().GetResult();

    internal Task Rendering => rendering;

    public override string ToString() => Name;
}
