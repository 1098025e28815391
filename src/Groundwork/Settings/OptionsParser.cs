using System.CommandLine;

namespace Groundwork.Settings;

/// <summary>
/// Reads the options. Precedence, highest first: command line, environment (GROUNDWORK_&lt;FLAG&gt;,
/// dashes as underscores), the content folder's settings.json (keys are the flag names), defaults.
/// The content folder itself comes from --content, GROUNDWORK_CONTENT, or the first "content"
/// folder above the executable or the current folder.
/// </summary>
public sealed class OptionsParser(Func<string, string?> environment, Func<string?> findContent)
{
    public static OptionsParser ForProcess() => new(Environment.GetEnvironmentVariable, ContentLocator.FindForProcess);

    /// <summary>The command line's symbols, ready for <see cref="GameCommandLine.SetAction"/>.</summary>
    internal GameCommandLine CreateCommandLine() => new(() => ContentDir(new Dictionary<string, GivenValue>(), ReadEnvironmentQuietly()));

    /// <exception cref="OptionsException">A value is bad; the message names the flag (or variable, or file and key) and the value.</exception>
    public GameOptions Parse(IReadOnlyList<string> args)
    {
        var commandLine = CreateCommandLine();
        var result = commandLine.Root.Parse(args);
        if (result.Errors.Count > 0) throw new OptionsException(string.Join(Environment.NewLine, result.Errors.Select(e => e.Message)));
        return Read(commandLine, result);
    }

    /// <summary>The options of a parsed command line, merged over the environment and settings.json.</summary>
    /// <exception cref="OptionsException">An environment variable or a setting is bad; the message says which, where and why.</exception>
    internal GameOptions Read(GameCommandLine commandLine, ParseResult result)
    {
        var command = commandLine.CommandOf(result);
        var fromCommandLine = commandLine.GivenValues(result);
        var fromEnvironment = ReadEnvironment();
        var contentDir = ContentDir(fromCommandLine, fromEnvironment);

        // check reports settings.json with the rest of the content instead of refusing to start.
        var settingsFile = contentDir is null ? SettingsFile.Name : Path.Combine(contentDir, SettingsFile.Name);
        var settings = contentDir is null || command == GameCommand.Check
            ? SettingsFile.Contents.None(SettingsFile.Name)
            : SettingsFile.Read(settingsFile, Display(settingsFile));
        if (settings.Errors.Count > 0) throw new OptionsException(string.Join(Environment.NewLine, settings.Errors));

        var options = new GameOptions { Command = command, ContentDir = contentDir is null ? null : Path.GetFullPath(contentDir) };
        var sources = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var layer in new[] { settings.Values, fromEnvironment, fromCommandLine })
            foreach (var option in OptionTable.All)
                if (layer.TryGetValue(option.Name, out var given))
                {
                    options = option.Apply(options, given.Value);
                    sources[option.Name] = given.Source;
                }
        return options with
        {
            Sources = sources,
            Warnings = settings.Unreadable is { } why ? [$"{settings.File} {why}; using the defaults"] : [],
        };
    }

    private string? ContentDir(Dictionary<string, GivenValue> fromCommandLine, Dictionary<string, GivenValue> fromEnvironment) =>
        fromCommandLine.TryGetValue("content", out var given) || fromEnvironment.TryGetValue("content", out given) ? (string)given.Value : findContent();

    private Dictionary<string, GivenValue> ReadEnvironment()
    {
        var values = new Dictionary<string, GivenValue>(StringComparer.Ordinal);
        foreach (var option in OptionTable.All)
        {
            var text = environment(option.EnvironmentName);
            // An empty variable counts as unset, as shells make it easy to blank one.
            if (string.IsNullOrEmpty(text)) continue;
            if (!option.TryRead(text, out var value, out var problem)) throw new OptionsException($"{option.EnvironmentName}: {problem}");
            values[option.Name] = new GivenValue(value, option.EnvironmentName);
        }
        return values;
    }

    // Shell completion must not fail on a bad variable; it then looks where the game would without it.
    private Dictionary<string, GivenValue> ReadEnvironmentQuietly()
    {
        try
        {
            return ReadEnvironment();
        }
        catch (OptionsException)
        {
            return [];
        }
    }

    // Relative to the current folder when under it, as a user would type it.
    private static string Display(string file)
    {
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, file);
        return relative.StartsWith("..", StringComparison.Ordinal) ? file : relative;
    }
}
