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
        var result = ContentChecker.Check(options.ContentDir, LevelTypes.CreateRegistry());
        if (result.Errors.Count == 0)
        {
            output.WriteLine($"ok: {result.FileCount} files");
            return 0;
        }
        foreach (var e in result.Errors) errors.WriteLine(e);
        errors.WriteLine($"{result.Errors.Count} error(s) in {result.Errors.Select(e => e.File).Distinct().Count()} of {result.FileCount} files under {options.ContentDir}");
        return ErrorsFound;
    }
}
