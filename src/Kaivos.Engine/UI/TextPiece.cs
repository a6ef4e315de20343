namespace Kaivos.Engine.UI;

/// <summary>A laid-out stretch of one run on one line; positions relative to the text rectangle's lower-left.</summary>
internal struct TextPiece
{
    public TextRunKind Kind;
    public int Run;
    public int Start;
    public int Length;
    public int Line;
    public bool IsSpace;
    public float X;
    public float Width;
    public float Baseline;
}
