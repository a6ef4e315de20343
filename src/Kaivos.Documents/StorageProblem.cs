namespace Kaivos.Documents;

/// <summary>
/// A stored file that could not be used: what is wrong and where. The file is kept exactly as it was, and
/// nothing is written to it for the rest of the session; the game shows <see cref="Text"/> to the player.
/// </summary>
public sealed record StorageProblem(string Path, string Reason)
{
    /// <summary>The notice for the player, in English (0) or Finnish (1).</summary>
    public string Text(int language) => language == 1
        ? $"Tiedosto {Path} on vioittunut ({Reason}). Tiedostoon ei kosketa, eikä siihen tallenneta mitään tällä kertaa."
        : $"The file {Path} is damaged ({Reason}). It has been left as it is, and nothing will be saved to it this time.";

    public override string ToString() => $"{Path}: {Reason}";
}
