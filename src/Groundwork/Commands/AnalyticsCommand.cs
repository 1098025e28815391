/*
 * Resolves the data folder, reads the analytics file in it and writes a plain-text report. Run
 * goes in that order and stops early with Failed when the folder or the file cannot be used,
 * before any report line is written. Line formats one event, and Printable escapes the names,
 * keys, values and problems taken from the file.
 */
using System.Globalization;
using System.Text;
using Groundwork.Platform.Services;
using Groundwork.Platform.Storage;
using Groundwork.Settings;

namespace Groundwork.Commands;

/// <summary><c>groundwork analytics [--data-dir DIR]</c>: prints the user properties and the last recorded events; the file is only read.</summary>
public static class AnalyticsCommand
{
    public const int ShownEvents = 20;
    public const int Failed = 1;

    public static int Run(GameOptions options, TextWriter output, TextWriter errors)
    {
        string path;
        try
        {
            path = Path.Combine(DataFolder.Create(options.DataDir, options.SourceOf("data-dir")), SqliteAnalytics.FileName);
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            errors.WriteLine("groundwork analytics: " + e.Message);
            return Failed;
        }
        // A missing file counts as success: nothing has been recorded, so the exit code is 0 and
        // ReadFile is not called.
        if (!File.Exists(path))
        {
            output.WriteLine($"no analytics recorded yet ('{path}' does not exist)");
            return 0;
        }

        AnalyticsFileContents contents;
        try
        {
            contents = SqliteAnalytics.ReadFile(path, ShownEvents);
        }
        catch (IOException e)
        {
            errors.WriteLine("groundwork analytics: " + e.Message);
            return Failed;
        }

        output.WriteLine($"analytics in '{path}'");
        var birthYear = contents.BirthYear?.ToString(CultureInfo.InvariantCulture) ?? "not set";
        output.WriteLine($"user gender {contents.Gender}, birth year {birthYear}");
        if (contents.Events.Count == 0) output.WriteLine("no events recorded");
        else output.WriteLine($"last {contents.Events.Count} event(s), oldest first:");
        foreach (var e in contents.Events) output.WriteLine(Line(e));
        // Problems go to the error writer, after the report, and leave the exit code at 0.
        foreach (var problem in contents.Problems) errors.WriteLine("warning: " + Printable(problem));
        return 0;
    }

    /// <summary>
    /// Time is converted to UTC first, so the literal Z holds for any offset; a property level of 3
    /// is appended as level="3" after two spaces.
    /// </summary>
    internal static string Line(AnalyticsEvent e)
    {
        var line = new StringBuilder(e.Time.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture))
            .Append("  ").Append(Printable(e.Name));
        foreach (var (key, value) in e.Properties) line.Append("  ").Append(Printable(key)).Append("=\"").Append(Printable(value)).Append('"');
        return line.ToString();
    }

    // The file may have been edited by hand: control characters must not reach the terminal.
    private static string Printable(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var c in text) builder.Append(char.IsControl(c) ? $"\\u{(int)c:X4}" : c);
        return builder.ToString();
    }
}
