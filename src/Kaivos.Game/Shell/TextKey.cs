namespace Kaivos.Game.Shell;

/// <summary>The name of one fixed player text in the text table; see <see cref="TextKeys"/> for them all.</summary>
public readonly record struct TextKey(string Name)
{
    public override string ToString() => Name;
}
