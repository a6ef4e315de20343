namespace Kaivos.Engine.UI;

internal struct TextLine
{
    public int First;
    public int Count;

    /// <summary>Without the spaces the line ends with.</summary>
    public float Width;
}
