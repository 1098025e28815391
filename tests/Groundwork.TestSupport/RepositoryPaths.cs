namespace Groundwork.TestSupport;

/// <summary>Folders of the repository the test binaries were built in, found by walking up to Groundwork.sln.</summary>
public static class RepositoryPaths
{
    public const string SolutionFile = "Groundwork.sln";

    /// <summary>The repository root.</summary>
    /// <exception cref="DirectoryNotFoundException">The binaries do not sit inside the repository.</exception>
    public static string Root => Find() ?? throw new DirectoryNotFoundException($"no {SolutionFile} above {AppContext.BaseDirectory}");

    public static string Content => Path.Combine(Root, "content");

    /// <summary>A file or folder under content/.</summary>
    public static string ContentFile(string relative) => Path.Combine(Content, relative);

    /// <summary>
    /// artifacts/screenshots at the repository root (the temporary folder outside one), created when
    /// missing: a fresh clone has none.
    /// </summary>
    public static string Screenshots
    {
        get
        {
            var folder = Path.Combine(Find() ?? Path.GetTempPath(), "artifacts", "screenshots");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    private static string? Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile))) return dir.FullName;
        return null;
    }
}
