using Groundwork.Platform.Content;

namespace Groundwork.Settings;

/// <summary>
/// Reads the options. Precedence, highest first: command line, environment (GROUNDWORK_&lt;FLAG&gt;,
/// dashes as underscores), the content folder's settings.json (keys are the flag names), defaults.
/// The content folder itself comes from --content, GROUNDWORK_CONTENT, or the first "content"
/// folder above the executable or the current folder.
/// </summary>
public sealed class OptionsParser(Func<string, string?> environment, Func<string?> findContent)
{
    public const string SettingsFile = "settings.json";

    public static OptionsParser ForProcess() => new(Environment.GetEnvironmentVariable, ContentLocator.FindForProcess);

    /// <exception cref="OptionsException">A value is bad; the message names the flag (or variable, or file and key) and the value.</exception>
    public GameOptions Parse(IReadOnlyList<string> args)
    {
        var (command, fromCommandLine) = ReadCommandLine(args);
        var options = new GameOptions { Command = command };
        if (fromCommandLine.TryGetValue("help", out var help) && (bool)help) return options with { Help = true };

        var fromEnvironment = ReadEnvironment();
        var contentDir = (string?)(fromCommandLine.GetValueOrDefault("content") ?? fromEnvironment.GetValueOrDefault("content")) ?? findContent();
        var fromSettings = contentDir is null ? [] : ReadSettings(Path.Combine(contentDir, SettingsFile));

        options = options with { ContentDir = contentDir is null ? null : Path.GetFullPath(contentDir) };
        foreach (var layer in new[] { fromSettings, fromEnvironment, fromCommandLine })
            foreach (var option in OptionTable.All)
                if (layer.TryGetValue(option.Name, out var value)) options = option.Apply(options, value);
        return options;
    }

    private static (GameCommand, Dictionary<string, object>) ReadCommandLine(IReadOnlyList<string> args)
    {
        var command = GameCommand.Run;
        var commandGiven = false;
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "-h" or "-?") arg = "--help";
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                if (arg.StartsWith('-')) throw new OptionsException($"unknown option '{arg}' (options start with --; see --help)");
                if (commandGiven) throw new OptionsException($"unexpected argument '{arg}' (only one command can be given)");
                command = arg switch
                {
                    "check" => GameCommand.Check,
                    "analytics" => GameCommand.Analytics,
                    _ => throw new OptionsException($"unknown command '{arg}' (commands: check, analytics)"),
                };
                commandGiven = true;
                continue;
            }

            var eq = arg.IndexOf('=');
            var name = eq < 0 ? arg[2..] : arg[2..eq];
            var option = OptionTable.Find(name) ?? throw new OptionsException($"unknown option '--{name}' (see --help)");
            string text;
            if (eq >= 0) text = arg[(eq + 1)..];
            else if (option.IsSwitch) text = "true";
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) text = args[++i];
            else throw new OptionsException($"{option.Flag} needs a value ({option.ValueHint})");

            if (values.ContainsKey(option.Name)) throw new OptionsException($"{option.Flag} is given more than once");
            values[option.Name] = Convert(option, text, option.Flag);
        }
        return (command, values);
    }

    private Dictionary<string, object> ReadEnvironment()
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var option in OptionTable.All)
        {
            if (!option.InEnvironment) continue;
            var text = environment(option.EnvironmentName);
            // An empty variable counts as unset, as shells make it easy to blank one.
            if (string.IsNullOrEmpty(text)) continue;
            values[option.Name] = Convert(option, text, option.EnvironmentName);
        }
        return values;
    }

    private static Dictionary<string, object> ReadSettings(string file)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!File.Exists(file)) return values;
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, file);
        var display = relative.StartsWith("..", StringComparison.Ordinal) ? file : relative;
        JsonItem root;
        try
        {
            root = JsonTreeReader.Parse(File.ReadAllBytes(file), display);
        }
        catch (LevelDataException ex)
        {
            throw new OptionsException(string.Join(Environment.NewLine, ex.Errors));
        }
        catch (IOException ex)
        {
            throw new OptionsException($"{display}: cannot be read: {ex.Message}");
        }
        if (root.Kind != JsonItemKind.Object) throw new OptionsException($"{display}:{root.Line}: expected an object of settings, got {root.Describe()}");

        foreach (var (key, value) in root.Members)
        {
            var where = $"{display}:{value.Line}: {key}";
            var option = OptionTable.Find(key);
            if (option is null || !option.InSettings)
            {
                var allowed = string.Join(", ", OptionTable.All.Where(s => s.InSettings).Select(s => s.Name));
                throw new OptionsException($"{display}:{value.Line}: unknown setting '{key}' (settings: {allowed})");
            }
            var expected = option.IsSwitch ? JsonItemKind.Bool : option.IsNumber ? JsonItemKind.Number : JsonItemKind.String;
            if (value.Kind != expected)
                throw new OptionsException($"{where}: expected {(option.IsSwitch ? "true or false" : option.IsNumber ? "a number" : "a string")}, got {value.Describe()}");
            var text = value.Kind switch
            {
                JsonItemKind.Bool => value.Bool ? "true" : "false",
                JsonItemKind.Number => value.NumberText!,
                _ => value.String!,
            };
            values[option.Name] = Convert(option, text, where);
        }
        return values;
    }

    private static object Convert(OptionDefinition option, string text, string where)
    {
        try
        {
            return option.Parse(text);
        }
        catch (FormatException ex)
        {
            throw new OptionsException($"{where}: '{text}' {ex.Message}");
        }
    }

    /// <summary>The usage text for --help.</summary>
    public static string Usage()
    {
        var lines = new List<string>
        {
            "usage: groundwork [check | analytics] [options]",
            "",
            "commands:",
            "  (none)      play the game",
            "  check       validate every level-data file of the content folder",
            "  analytics   print the recorded analytics events",
            "",
            "options:",
        };
        foreach (var s in OptionTable.All)
        {
            var left = s.IsSwitch ? s.Flag : $"{s.Flag} {s.ValueHint}";
            lines.Add($"  {left,-22}{s.Help}");
        }
        lines.Add("");
        lines.Add("Each option can also be set by the environment (GROUNDWORK_<FLAG>, dashes as underscores,");
        lines.Add("e.g. GROUNDWORK_DATA_DIR) and, except --content and --help, in content/settings.json with");
        lines.Add("the flag name as key (e.g. { \"window\": \"1600x900\", \"dev\": true }).");
        lines.Add("Precedence: command line > environment > settings.json > defaults.");
        return string.Join(Environment.NewLine, lines);
    }
}
