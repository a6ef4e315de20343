namespace Kaivos.Engine.Tests.Content;

/// <summary>Finds the repository's content folder and makes throw-away copies of it.</summary>
internal static class ContentTestFiles
{
    public static string RepositoryContent()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kaivos.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.True(dir is not null, "no folder holding Kaivos.slnx above " + AppContext.BaseDirectory);
        return Path.Combine(dir!.FullName, "content");
    }

    /// <summary>A copy of the shipped content in a fresh temporary folder; the caller deletes it.</summary>
    public static string CopyOfContent()
    {
        var source = RepositoryContent();
        var target = Path.Combine(Path.GetTempPath(), "kaivos-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return target;
    }
}
