namespace Kaivos.Engine.Content;

/// <summary>One meaningful line of a text content file: its 1-based number and its whitespace-split words.</summary>
internal readonly record struct ContentLine(int Number, string Text, string[] Words)
{
    public string Keyword => Words[0];
}
