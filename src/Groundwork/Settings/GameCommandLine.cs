using System.CommandLine;
using System.CommandLine.Completions;

namespace Groundwork.Settings;

/// <summary>
/// The executable's command line as System.CommandLine symbols: every flag of <see cref="OptionTable"/>
/// on the root command and on its commands (check, analytics), so a flag may stand before or after the
/// command. Values go through the table's own readers, so the command line, the environment and
/// settings.json accept the same text and say the same thing about a bad one.
/// </summary>
internal sealed class GameCommandLine
{
    public const string Description = """
        Groundwork, a construction-machine simulator. With no command, plays the game.

        Each option can also be set by the environment (GROUNDWORK_<FLAG>, dashes as underscores,
        e.g. GROUNDWORK_DATA_DIR) and, except --content, in content/settings.json with the flag name
        as key (e.g. { "window": "1600x900", "dev": true }).
        Precedence: command line > environment > settings.json > defaults.
        """;

    private readonly List<(OptionDefinition Definition, Func<ParseResult, object?> Read)> _flags = [];

    /// <param name="contentDir">The content folder shell completion looks into (scene names).</param>
    public GameCommandLine(Func<string?> contentDir)
    {
        Root = new RootCommand(Description);
        Check = new Command("check", "validate every content file of the content folder; exit 1 on any error");
        Analytics = new Command("analytics", "print the recorded analytics events of the data folder");
        foreach (var definition in OptionTable.All)
        {
            if (definition.IsSwitch)
            {
                var option = new Option<bool>(definition.Flag) { Description = definition.Help, Recursive = true };
                Add(definition, option, r => r.GetResult(option) is { Implicit: false } ? r.GetValue(option) : null);
            }
            else
            {
                var option = new Option<object>(definition.Flag) { Description = definition.Help, HelpName = definition.ValueHint, Recursive = true };
                option.CustomParser = argument => ReadValue(definition, argument);
                if (definition.Suggest is { } suggest) option.CompletionSources.Add(_ => suggest(contentDir()).Select(s => new CompletionItem(s)));
                Add(definition, option, r => r.GetResult(option) is { Implicit: false } ? r.GetValue(option) : null);
            }
        }
        Root.Add(Check);
        Root.Add(Analytics);
        // A root command with commands but no action of its own would make a command compulsory.
        SetAction(static _ => 0);
    }

    public RootCommand Root { get; }
    public Command Check { get; }
    public Command Analytics { get; }

    /// <summary>Runs <paramref name="action"/> for whichever command the line names (none: the game).</summary>
    public void SetAction(Func<ParseResult, int> action)
    {
        Root.SetAction(action);
        Check.SetAction(action);
        Analytics.SetAction(action);
    }

    public GameCommand CommandOf(ParseResult result) =>
        result.CommandResult.Command == Check ? GameCommand.Check
        : result.CommandResult.Command == Analytics ? GameCommand.Analytics
        : GameCommand.Run;

    /// <summary>The flags this command line gives, by flag name, each with its value already read.</summary>
    public Dictionary<string, GivenValue> GivenValues(ParseResult result)
    {
        var values = new Dictionary<string, GivenValue>(StringComparer.Ordinal);
        foreach (var (definition, read) in _flags)
            if (read(result) is { } value) values[definition.Name] = new GivenValue(value, definition.Flag);
        return values;
    }

    private void Add(OptionDefinition definition, Option option, Func<ParseResult, object?> read)
    {
        _flags.Add((definition, read));
        Root.Add(option);
    }

    private object? ReadValue(OptionDefinition definition, System.CommandLine.Parsing.ArgumentResult argument)
    {
        // The parser has made sure there is exactly one token.
        var text = argument.Tokens[0].Value;
        // The parser lets a value look like an option ("--level --dev"); that is a forgotten value.
        if (_flags.Exists(f => f.Definition.Flag == text))
        {
            argument.AddError($"{definition.Flag} needs a value ({definition.ValueHint}), got the option '{text}'");
            return null;
        }
        if (definition.TryRead(text, out var value, out var problem)) return value;
        argument.AddError($"{definition.Flag}: {problem}");
        return null;
    }
}
