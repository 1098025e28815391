/*
 * Drives Program.Run in-process and checks exit codes, output, log file and messages for game
 * runs, the check command, help and completion. Run joins the pieces: it hands the arguments to a
 * parser that reads variables from a dictionary and falls back to the temporary content folder. A
 * test prepares files or variables first, then calls Run, then reads the writers. The cases expect
 * 0 for success, 1 for a missing scene or content errors, and 2 for command line or environment
 * values that cannot be used.
 */
using Groundwork.Settings;

namespace Groundwork.Content.Tests.Settings;

public sealed class ProgramTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("gw-program-").FullName;
    private readonly string _data = Directory.CreateTempSubdirectory("gw-program-data-").FullName;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();
    /// <summary>
    /// The variables the parser sees, in place of those of the process, so tests neither depend on
    /// the machine nor affect each other. The lookup happens inside Run, so entries must be added
    /// before it is called.
    /// </summary>
    private readonly Dictionary<string, string> _environment = [];

    public ProgramTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        // The one valid file in the folder. It is included in the file totals that the check tests
        // expect.
        File.WriteAllText(Path.Combine(_content, "scenes", "Yard.scene.json"), """{ "nodes": [ { "name": "Yard" } ] }""");
    }

    public void Dispose()
    {
        Directory.Delete(_content, recursive: true);
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Calls in one test share the two writers, so text from an earlier call is still there after a
    /// later one. A missing variable reads as null.
    /// </summary>
    private int Run(params string[] args) =>
        Program.Run(args, new OptionsParser(name => _environment.GetValueOrDefault(name), () => _content), _out, _err);

    /// <summary>
    /// Half a second gives 30 frames, so a headless run advances 60 frames per second of game time.
    /// With both limits set the earlier one wins: 0.1 seconds is 6 frames, well before 100.
    /// </summary>
    [Theory]
    [InlineData(3, null, "ran 3 frames of scene 'Yard'")]
    [InlineData(null, 0.5, "ran 30 frames of scene 'Yard'")]
    [InlineData(100, 0.1, "ran 6 frames of scene 'Yard'")]
    public void A_headless_run_loads_the_scene_and_stops_at_the_first_limit(int? frames, double? seconds, string expected)
    {
        var args = new List<string> { "--headless", "--content", _content, "--data-dir", _data, "--scene", "Yard" };
        if (frames is not null) args.AddRange(["--frames", frames.Value.ToString()]);
        // The invariant culture keeps the decimal point; under a culture with a decimal comma, 0.5
        // would be passed as "0,5".
        if (seconds is not null) args.AddRange(["--seconds", seconds.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

        Assert.Equal(0, Run([.. args]));
        Assert.Contains(expected, _out.ToString());
    }

    [Fact]
    public void A_run_writes_its_log_to_the_console_and_to_a_file_in_the_data_folder()
    {
        Assert.Equal(0, Run("--headless", "--content", _content, "--data-dir", _data, "--scene", "Yard", "--frames", "2"));
        // Uses the same data folder as the run above, so the log must keep the first run's line
        // when the second one writes.
        Assert.Equal(1, Run("--headless", "--content", _content, "--data-dir", _data, "--scene", "Nope", "--frames", "1"));

        var file = File.ReadAllLines(Path.Combine(_data, "groundwork.log"));
        // Splitting into lines makes this a match on a whole line: information reaches the console
        // without stamp or level, while errors carry an "error: " prefix.
        Assert.Contains("ran 2 frames of scene 'Yard'", _out.ToString().Split(Environment.NewLine));
        Assert.Contains("error: scene not found: 'Nope' (--scene); nothing was saved, exiting", _err.ToString().Split(Environment.NewLine));
        // Both runs appended, each line stamped and levelled: "2026-01-31T12:00:00.000Z Info    ran ...".
        Assert.Single(file, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z Info    ran 2 frames of scene 'Yard'$"));
        // The level is padded to eight characters, so "Error" is followed by three spaces and
        // "Info" by four. Single also fails if a line was logged twice.
        Assert.Single(file, l => l.EndsWith(" Error   scene not found: 'Nope' (--scene); nothing was saved, exiting", StringComparison.Ordinal));
    }

    // The message names the setting that asked for the scene, and says the run ends.
    [Theory]
    [InlineData("--scene", "scene not found: 'Nope' (--scene); nothing was saved, exiting")]
    [InlineData("GROUNDWORK_SCENE", "scene not found: 'Nope' (GROUNDWORK_SCENE); nothing was saved, exiting")]
    [InlineData("settings.json", "scene not found: 'Nope' (" + "SETTINGS:1: $.scene); nothing was saved, exiting")]
    public void A_scene_that_does_not_exist_ends_the_run_with_exit_code_one(string givenBy, string message)
    {
        // No scene is given here, so the source added below is the only one and must be the one
        // the message names.
        string[] args = ["--headless", "--content", _content, "--data-dir", _data, "--frames", "1"];
        if (givenBy == "--scene") args = [.. args, "--scene", "Nope"];
        else if (givenBy == "GROUNDWORK_SCENE") _environment["GROUNDWORK_SCENE"] = "Nope";
        else File.WriteAllText(Path.Combine(_content, "settings.json"), """{ "scene": "Nope" }""");

        Assert.Equal(1, Run(args));

        // Attribute arguments must be constants and the temporary path is known only at run time,
        // so SETTINGS in the expected text is replaced here. The other two messages do not contain
        // that word and pass through unchanged.
        Assert.Contains(message.Replace("SETTINGS", Path.Combine(_content, "settings.json")), _err.ToString());
        Assert.DoesNotContain("keeps running", _err.ToString());
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("GROUNDWORK_DATA_DIR")]
    public void A_data_folder_that_cannot_be_made_is_named_by_the_setting_that_gave_it(string givenBy)
    {
        // A folder cannot be created beneath a regular file, so the failure does not depend on
        // permissions or on the account running the tests.
        var blocked = Path.Combine(_data, "a-file");
        File.WriteAllText(blocked, "");
        var folder = Path.Combine(blocked, "save");
        string[] args = ["--headless", "--content", _content, "--scene", "Yard", "--frames", "1"];
        if (givenBy == "--data-dir") args = [.. args, "--data-dir", folder];
        else _environment["GROUNDWORK_DATA_DIR"] = folder;

        // A data folder that cannot be used counts as a bad setting and gives 2, unlike the
        // missing scene, which gives 1.
        Assert.Equal(2, Run(args));

        Assert.Contains($"'{folder}' (from {givenBy}) could not be created", _err.ToString());
        // Someone who set the variable must not be pointed to a flag they never typed.
        if (givenBy != "--data-dir") Assert.DoesNotContain("--data-dir", _err.ToString());
    }

    [Fact]
    public void Check_prints_ok_with_the_file_count_or_every_error()
    {
        Assert.Equal(0, Run("check", "--content", _content));
        Assert.Equal("ok: 1 files", _out.ToString().Trim());

        // Two separate mistakes in one file, an unknown component type and a misspelt key, show
        // that checking goes on after the first error.
        File.WriteAllText(Path.Combine(_content, "scenes", "Bad.scene.json"), """{ "nodes": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] }, { "name": "B", "tagg": "x" } ] }""");
        Assert.Equal(1, Run("check", "--content", _content));
        var lines = _err.ToString().Trim().Split(Environment.NewLine);
        Assert.Equal("scenes/Bad.scene.json:1: $.nodes[0].components[0].type: unknown component type 'NoSuchThing'", lines[0]);
        Assert.StartsWith("scenes/Bad.scene.json:1: $.nodes[1].tagg: unknown key 'tagg' in a node", lines[1]);
        // Two errors but one bad file: Bad.scene.json fails, and Yard.scene.json makes up the
        // total of two.
        Assert.StartsWith("2 error(s) in 1 of 2 files", lines[2]);
    }

    [Fact]
    public void Check_reads_the_input_bindings_and_the_ad_inventory_with_their_own_strict_readers()
    {
        Directory.CreateDirectory(Path.Combine(_content, "input"));
        Directory.CreateDirectory(Path.Combine(_content, "ads"));
        // Each file has one misspelt key, deadZon here and unitz below, so each reader should
        // report exactly one error.
        File.WriteAllText(Path.Combine(_content, "input", "axes.json"), """{ "deadZon": 0.2, "axes": [] }""");
        File.WriteAllText(Path.Combine(_content, "ads", "inventory.json"), """{ "creatives": { }, "unitz": { } }""");

        Assert.Equal(1, Run("check", "--content", _content));

        var lines = _err.ToString().Trim().Split(Environment.NewLine);
        // The input file is expected before the ads file, although "ads" sorts first by name.
        Assert.StartsWith("input/axes.json:1: $.deadZon: unknown key 'deadZon'; did you mean 'deadZone'?", lines[0]);
        Assert.StartsWith("ads/inventory.json:1: ", lines[1]);
        Assert.Contains("unitz", lines[1]);
        // The third file is the valid Yard scene.
        Assert.StartsWith("2 error(s) in 2 of 3 files", lines[2]);
    }

    [Fact]
    public void Check_reads_settings_as_the_game_does_and_says_where_each_mistake_is()
    {
        File.WriteAllText(Path.Combine(_content, "settings.json"), "{\n  \"windw\": \"1600x900\",\n  \"level\": 0\n}");

        Assert.Equal(1, Run("check", "--content", _content));

        var lines = _err.ToString().Trim().Split(Environment.NewLine);
        // Compares only the text before the list of known settings, so adding a setting does not
        // break the test. If " (settings:" is missing, IndexOf gives -1 and the slice throws,
        // which also fails the test.
        Assert.Equal("settings.json:2: $.windw: unknown setting 'windw'; did you mean 'window'?", lines[0][..lines[0].IndexOf(" (settings:", StringComparison.Ordinal)]);
        Assert.Equal("settings.json:3: $.level: '0' is outside 1..9999", lines[1]);
        Assert.StartsWith("2 error(s) in 1 of 2 files", lines[2]);
    }

    [Fact]
    public void Check_says_a_directory_in_place_of_settings_is_one()
    {
        // File.Exists returns false for a directory, so a plain existence test would take this for
        // a folder without settings.
        Directory.CreateDirectory(Path.Combine(_content, "settings.json"));

        Assert.Equal(1, Run("check", "--content", _content));
        Assert.StartsWith("settings.json: $: is a directory, not a file", _err.ToString());
    }

    [Fact]
    public void A_game_run_warns_about_unreadable_settings_and_plays_with_the_defaults()
    {
        Directory.CreateDirectory(Path.Combine(_content, "settings.json"));

        // The same directory that makes check return 1 only causes a warning here, and the run
        // still ends with 0.
        Assert.Equal(0, Run("--headless", "--content", _content, "--data-dir", _data, "--scene", "Yard", "--frames", "1"));
        Assert.StartsWith($"warning: {Path.Combine(_content, "settings.json")} is a directory, not a file; using the defaults", _err.ToString());
    }

    // Exit code 2 and the parser's own message, then the usage as .NET tools print it.
    [Theory]
    [InlineData("--frames many", "--frames: 'many' is not a whole number")]
    [InlineData("--lvl 3", "Unrecognized command or argument '--lvl'.")]
    [InlineData("--window 9000x9000", "--window: '9000x9000' is not a window size this game opens: each side is 160..8192")]
    public void A_bad_command_line_exits_with_code_two_and_says_why(string commandLine, string message)
    {
        // The line is split at every space, so no argument in these cases may contain one.
        Assert.Equal(2, Run(commandLine.Split(' ')));

        // The reason goes to the error writer and the usage to standard output, so each is checked
        // on its own stream.
        Assert.StartsWith(message, _err.ToString());
        Assert.Contains("Usage:", _out.ToString());
    }

    [Fact]
    public void A_bad_environment_value_exits_with_code_two_and_names_the_variable()
    {
        _environment["GROUNDWORK_FRAMES"] = "many";

        Assert.Equal(2, Run("--headless", "--scene", "Yard"));
        // Compares the whole error output, so a second message or a usage text on that stream
        // would fail the test.
        Assert.Equal("GROUNDWORK_FRAMES: 'many' is not a whole number", _err.ToString().Trim());
    }

    [Theory]
    [InlineData("--help", "Precedence: command line > environment > settings.json > defaults.")]
    [InlineData("-h", "Precedence: command line > environment > settings.json > defaults.")]
    [InlineData("-?", "Precedence: command line > environment > settings.json > defaults.")]
    [InlineData("check --help", "validate every content file of the content folder")]
    [InlineData("analytics -h", "print the recorded analytics events")]
    public void Help_prints_the_usage_even_when_the_settings_are_broken(string commandLine, string text)
    {
        // Invalid JSON in the folder the parser falls back to. Help must still return 0 and leave
        // the error output empty.
        File.WriteAllText(Path.Combine(_content, "settings.json"), "{ broken");

        Assert.Equal(0, Run(commandLine.Split(' ')));

        // Expected in every case, so help for check and analytics has to list this option too.
        Assert.Contains("--promo-host <URL>", _out.ToString());
        Assert.Contains(text, _out.ToString());
        Assert.Equal("", _err.ToString());
    }

    // What a shell's completion script gets back from the suggest directive.
    [Theory]
    [InlineData("groundwork --sce", "--scene")]
    [InlineData("groundwork --scene ", "Yard")]
    [InlineData("groundwork --window ", "1600x900")]
    [InlineData("groundwork ch", "check")]
    [InlineData("groundwork check --cont", "--content")]
    public void Completion_offers_the_flags_commands_and_values(string line, string offered)
    {
        // The number is the cursor position, here the end of the line: "groundwork ch" gives
        // [suggest:13]. A trailing space matters, since it asks for the value after --scene
        // instead of completing the flag. Yard can be offered because the parser falls back to the
        // test's content folder.
        Assert.Equal(0, Run($"[suggest:{line.Length}]", line));

        Assert.Contains(offered, _out.ToString().Split(Environment.NewLine));
    }
}
