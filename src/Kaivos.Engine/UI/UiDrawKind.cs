namespace Kaivos.Engine.UI;

public enum UiDrawKind
{
    /// <summary>
    /// Starts the commands of one root canvas: <see cref="UiDrawCommand.Canvas"/> says which, so the host
    /// can map its canvas units to the screen; <see cref="UiDrawCommand.Rect"/> is the whole canvas.
    /// </summary>
    Canvas,

    /// <summary>
    /// A textured (or, without a sprite, plain white) rectangle: <see cref="UiDrawCommand.Source"/> of the
    /// sprite's texture stretched over <see cref="UiDrawCommand.Rect"/>, tinted by the colour.
    /// </summary>
    Quad,

    /// <summary>A triangle list: <see cref="UiDrawCommand.VertexCount"/> vertices from <see cref="UiDrawCommand.VertexStart"/>.</summary>
    Triangles,

    /// <summary>Characters of <see cref="UiDrawCommand.Text"/> from its baseline-left <see cref="UiDrawCommand.Position"/>.</summary>
    Text,

    /// <summary>From here on draw only inside <see cref="UiDrawCommand.Rect"/> (already cut by any outer clip).</summary>
    PushClip,

    /// <summary>Back to the clip in force before: <see cref="UiDrawCommand.Rect"/>, or none when <see cref="UiDrawCommand.HasClip"/> is false.</summary>
    PopClip,
}
