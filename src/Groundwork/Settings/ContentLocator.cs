namespace Groundwork.Settings;

/// <summary>Finds the game's content folder: the first "content" folder walking up from the given folders.</summary>
public static class ContentLocator
{
    public const string FolderName = "content";

    /// <summary>Looks upward from each start folder in turn (the executable's, then the current one).</summary>
    public static string? Find(params string[] startFolders)
    {
        foreach (var start in startFolders)
        {
            for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, FolderName);
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    public static string? FindForProcess() => Find(AppContext.BaseDirectory, Environment.CurrentDirectory);
}
