namespace Kaivos.Engine.Content;

/// <summary>
/// A fault in a content file, reported as one line the host can print as-is:
/// "content/art/blocks.art:12: unknown palette key 'Q'". <see cref="Line"/> is 1-based, 0 when the
/// fault belongs to the whole file.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, string reason, Exception? inner = null)
        : base(Format(file, line, reason), inner)
    {
        File = NormalisePath(file);
        Line = line;
        Reason = reason;
    }

    /// <summary>Path relative to the content folder, with forward slashes.</summary>
    public string File { get; }

    public int Line { get; }

    /// <summary>The fault alone, without the place.</summary>
    public string Reason { get; }

    // The host shows this one line to whoever authored the file; a stack trace would only hide it.
    public override string ToString() => Message;

    internal static string NormalisePath(string path) => path.Replace('\\', '/').TrimStart('/');

    private static string Format(string file, int line, string reason)
    {
        var path = NormalisePath(file);
        var place = path.Length == 0 ? "content" : "content/" + path;
        return line > 0 ? $"{place}:{line}: {reason}" : $"{place}: {reason}";
    }
}
