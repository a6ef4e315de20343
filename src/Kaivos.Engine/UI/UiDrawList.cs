using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;

namespace Kaivos.Engine.UI;

/// <summary>
/// The UI of one frame as commands in draw order (later on top). Kept and refilled every frame; its
/// buffers only grow, so a steady UI fills it without allocating.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] commands = new UiDrawCommand[256];
    private UiVertex[] vertices = new UiVertex[256];

    public int Count { get; private set; }
    public int VertexCount { get; private set; }

    public ReadOnlySpan<UiDrawCommand> Commands => commands.AsSpan(0, Count);

    /// <summary>The vertices that <see cref="UiDrawKind.Triangles"/> commands point into.</summary>
    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, VertexCount);

    public ref readonly UiDrawCommand this[int index] => ref commands[index];

    public void Clear()
    {
        // Drop references so sprites and strings of a closed screen are not held.
        Array.Clear(commands, 0, Count);
        Count = 0;
        VertexCount = 0;
    }

    internal void Add(in UiDrawCommand command)
    {
        if (Count == commands.Length)
        {
            Array.Resize(ref commands, Count * 2);
        }
        commands[Count++] = command;
    }

    internal void AddQuad(Sprite? sprite, RectF source, RectF rect, Colour colour) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Quad, Sprite = sprite, Source = source, Rect = rect, Colour = colour });

    internal int AddVertex(UiVertex v)
    {
        if (VertexCount == vertices.Length)
        {
            Array.Resize(ref vertices, VertexCount * 2);
        }
        vertices[VertexCount] = v;
        return VertexCount++;
    }
}
