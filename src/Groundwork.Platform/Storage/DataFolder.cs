namespace Groundwork.Platform.Storage;

/// <summary>
/// Where saved data lives: the <c>--data-dir</c> flag, else <c>GROUNDWORK_DATA_DIR</c>, else the
/// platform's per-user data folder (XDG on Linux).
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "GROUNDWORK_DATA_DIR";
    public const string Flag = "--data-dir";
    private const string FolderName = "groundwork";

    /// <summary>
    /// Resolves the folder (null flag: not given) and creates it; the error names the folder and where it
    /// came from: <paramref name="flagSource"/> names the setting that gave the flag's value when that was
    /// not the command line (the environment variable, a settings file).
    /// </summary>
    public static string Create(string? dataDirFlag, string flagSource = Flag)
    {
        var (folder, source) = Resolve(dataDirFlag, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), flagSource);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Data folder '{folder}' (from {source}) could not be created: {e.Message}", e);
        }
        return folder;
    }

    /// <summary>The absolute folder and a short note of which setting chose it.</summary>
    internal static (string Folder, string Source) Resolve(string? dataDirFlag, Func<string, string?> environment, bool isLinux, string flagSource = Flag)
    {
        if (dataDirFlag is not null)
        {
            // A blank flag is a mistake (an unset shell variable, say); falling back would write to the real profile.
            if (string.IsNullOrWhiteSpace(dataDirFlag)) throw new ArgumentException($"{flagSource} needs a folder path, got an empty one.", nameof(dataDirFlag));
            return (Path.GetFullPath(dataDirFlag), flagSource);
        }

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return (Path.GetFullPath(fromEnvironment), EnvironmentVariable);

        if (!isLinux)
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return (Path.Combine(local, "Groundwork"), "the local application data folder");
        }

        // Relative XDG paths are invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return (Path.Combine(xdg, FolderName), "XDG_DATA_HOME");

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return (Path.Combine(home, ".local", "share", FolderName), "HOME");
    }
}
