using Groundwork.Game;
using Groundwork.Platform.Content;
using Groundwork.Settings;

namespace Groundwork.Commands;

/// <summary><c>groundwork check [--content DIR]</c>: validates every level-data file; non-zero exit on any error.</summary>
public static class CheckCommand
{
    public const int ErrorsFound = 1;

    public static int Run(GameOptions options, TextWriter output, TextWriter errors)
    {
        if (options.ContentDir is null)
        {
            errors.WriteLine("groundwork check: no content folder found; pass --content DIR");
            return OptionsException.ExitCode;
        }
        // Layer names come from the physics settings, so scenes may name the game's own layers.
        var startup = new List<LevelDataError>();
        var layers = ContentFileCheck.Layers(options.ContentDir, startup);
        if (layers is null)
        {
            foreach (var e in startup) errors.WriteLine(e);
            errors.WriteLine($"{startup.Count} error(s) in {startup[0].File}; scenes and prefabs not checked, as the layer names they use come from it");
            return ErrorsFound;
        }
        var result = ContentChecker.Check(options.ContentDir, LevelTypes.CreateRegistry(), layers);
        // Files with a reader of their own are reported by it alone (syntax and meaning together).
        var problems = result.Errors.Where(e => !ContentFileCheck.HasOwnReader(e.File)).Select(e => (e.File, Line: e.ToString())).ToList();
        foreach (var e in ContentFileCheck.Check(options.ContentDir)) problems.Add((e.File, e.ToString()));
        // settings.json is checked as the game reads it (keys, kinds, values), not only as JSON.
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
        errors.WriteLine(result.FileCount == 0
            ? $"{problems.Count} error(s): nothing to check under {options.ContentDir}"
            : $"{problems.Count} error(s) in {problems.Select(p => p.File).Distinct().Count()} of {result.FileCount} files under {options.ContentDir}");
        return ErrorsFound;
    }
}
