namespace Kaivos.Game.Platform;

/// <summary>What a word filter looks for; the values are those a stored user-name mask holds.</summary>
[Flags]
public enum WordChecks
{
    None = 0,
    All = 1,
    BadWord = 2,
    Domain = 4,
    Capitalization = 8,
    Punctuation = 16,
}

/// <summary>The bad-word filter: whether a text holds anything of the kinds asked for.</summary>
public interface IWordFilter
{
    bool Contains(string text, WordChecks checks);
}
