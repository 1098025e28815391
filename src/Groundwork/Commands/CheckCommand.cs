using Groundwork.Platform.Ads;
using Groundwork.Platform.Content;
using Groundwork.Platform.Input;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using Groundwork.Settings;

namespace Groundwork.Commands;

/// <summary><c>groundwork check [--content DIR]</c>: validates every level-data file; non-zero exit on any error.</summary>
public static class CheckCommand
{
    public const int ErrorsFound = 1;
    public const string PhysicsSettingsFile = "physics.json";
    public const string InputBindingsFile = "input/axes.json";

    // Files a run reads with their own strict readers: checked in full here, so a mistake shows
    // before a run rather than at its start.
    private static readonly (string File, Action<string, string> Read)[] StartupFiles =
    [
        (InputBindingsFile, static (json, file) => InputBindings.Parse(json, file)),
        (Hosting.AdServices.InventoryFile, static (json, file) => AdInventoryReader.Parse(json, file)),
    ];

    public static int Run(GameOptions options, TextWriter output, TextWriter errors)
    {
        if (options.ContentDir is null)
        {
            errors.WriteLine("groundwork check: no content folder found; pass --content DIR");
            return OptionsException.ExitCode;
        }
        // Layer names come from the physics settings, so scenes may name the game's own layers.
        var layers = new LayerNames();
        var physicsFile = Path.Combine(options.ContentDir, PhysicsSettingsFile);
        if (File.Exists(physicsFile))
        {
            try
            {
                foreach (var (index, name) in PhysicsSettings.Load(physicsFile).Layers) layers.SetName(index, name);
            }
            catch (PhysicsSettingsException ex)
            {
                errors.WriteLine(ex.Message);
                return ErrorsFound;
            }
        }
        var result = ContentChecker.Check(options.ContentDir, LevelTypes.CreateRegistry(), layers);
        var problems = result.Errors.Select(e => (e.File, Line: e.ToString())).ToList();
        foreach (var (file, read) in StartupFiles)
        {
            var full = Path.Combine(options.ContentDir, file);
            // A file already reported as malformed JSON needs no second message.
            if (!File.Exists(full) || problems.Exists(p => p.File == file)) continue;
            try
            {
                read(File.ReadAllText(full), file);
            }
            catch (Exception ex) when (ex is InputBindingsException or AdInventoryException or IOException or UnauthorizedAccessException)
            {
                problems.Add((file, ex.Message.StartsWith(file, StringComparison.Ordinal) ? ex.Message : $"{file}: {ex.Message}"));
            }
        }
        // settings.json is checked as the game reads it (keys, kinds, values), not only as JSON.
        if (!problems.Exists(p => p.File == SettingsFile.Name))
            problems.AddRange(SettingsFile.Check(options.ContentDir).Select(e => (e.File, Line: e.ToString())));
        // The level list, unless it is already reported as malformed JSON.
        if (!problems.Exists(p => p.File == Game.Shell.LevelList.FileName))
            problems.AddRange(LevelListCheck.Run(options.ContentDir).Select(e => (e.File, Line: e.ToString())));
        if (problems.Count == 0)
        {
            output.WriteLine($"ok: {result.FileCount} files");
            return 0;
        }
        foreach (var (_, line) in problems) errors.WriteLine(line);
        errors.WriteLine($"{problems.Count} error(s) in {problems.Select(p => p.File).Distinct().Count()} of {result.FileCount} files under {options.ContentDir}");
        return ErrorsFound;
    }
}
