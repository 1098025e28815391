/*
 * Checks how OptionsParser builds GameOptions from four sources: the command line, environment
 * variables, settings.json in the content folder, and defaults. Parse gives the parser a
 * dictionary as its environment and a temporary folder as the result of its content search, so the
 * machine's own variables play no part. A test first fills the dictionary or calls Settings, then
 * calls Parse and looks at the options, their recorded sources or the OptionsException. xUnit
 * makes a new instance for each test case, so no file or variable carries over to the next.
 */
using Groundwork.Settings;

namespace Groundwork.Content.Tests.Settings;

public sealed class GameOptionsTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases that run side by side out of each other's settings.json.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "gw-options-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Takes the place of the process environment. A name that is not in it reads as null, the same
    /// as an unset variable.
    /// </summary>
    private readonly Dictionary<string, string> _environment = [];

    public GameOptionsTests() => Directory.CreateDirectory(_content);

    public void Dispose() => Directory.Delete(_content, recursive: true);

    /// <summary>
    /// The content folder is handed over as the search result, the last resort, so a test can still
    /// override it by variable or flag.
    /// </summary>
    private GameOptions Parse(params string[] args) =>
        new OptionsParser(name => _environment.GetValueOrDefault(name), () => _content).Parse(args);

    /// <summary>
    /// Replaces the whole file. Call it before Parse, which reads the file while it runs.
    /// </summary>
    private void Settings(string json) => File.WriteAllText(Path.Combine(_content, "settings.json"), json);

    /// <summary>
    /// Each row gives a command line, a GameOptions property and its value as text. Names are
    /// matched in any case (iso, SAE), switches take 1 and off as well as a bare flag, a promo
    /// address without a closing slash gets one, and 8192 is the largest window side allowed.
    /// </summary>
    [Theory]
    [InlineData("", "Command", "Run")]
    [InlineData("check", "Command", "Check")]
    [InlineData("analytics", "Command", "Analytics")]
    [InlineData("--headless", "Headless", "True")]
    [InlineData("--headless=false", "Headless", "False")]
    [InlineData("--level 3", "Level", "3")]
    [InlineData("--level=12", "Level", "12")]
    [InlineData("--scene LoadingScene", "Scene", "LoadingScene")]
    [InlineData("--window 1600x900", "Window", "1600x900")]
    [InlineData("", "Window", "1280x720")]
    [InlineData("--fullscreen", "Fullscreen", "True")]
    [InlineData("--dev", "Dev", "True")]
    [InlineData("--autoplay", "Autoplay", "True")]
    [InlineData("--promo-host https://promo.example/feeds/", "PromoHost", "https://promo.example/feeds/")]
    [InlineData("--promo-host content://promo", "PromoHost", "content://promo/")]
    [InlineData("--frames 10", "Frames", "10")]
    [InlineData("--seconds 2.5", "Seconds", "2.5")]
    [InlineData("--level 3 check", "Command", "Check")]
    [InlineData("check --level 3", "Level", "3")]
    [InlineData("--window 8192x8192", "Window", "8192x8192")]
    [InlineData("--control-pattern iso", "ControlPattern", "Iso")]
    [InlineData("--control-pattern SAE", "ControlPattern", "Sae")]
    [InlineData("--control-pattern keyboard", "ControlPattern", "Keyboard")]
    [InlineData("--excavator-assist 1", "ExcavatorAssist", "True")]
    [InlineData("--excavator-assist off", "ExcavatorAssist", "False")]
    [InlineData("--ui-scale 150", "UiScale", "150")]
    [InlineData("--ui-scale 75", "UiScale", "75")]
    [InlineData("--view bucket", "View", "Bucket")]
    [InlineData("--view Cab", "View", "Cab")]
    public void Good_values_are_read(string commandLine, string property, string expected)
    {
        // Splitting an empty string would give one empty argument, so a row without a command line
        // passes no arguments at all.
        var options = Parse(commandLine.Length == 0 ? [] : commandLine.Split(' '));

        // The property is found by name at run time, so renaming one in GameOptions breaks its
        // rows here and not the build.
        var value = typeof(GameOptions).GetProperty(property)!.GetValue(options);
        // Converting without the machine's culture keeps 2.5 from becoming 2,5. Switches read as
        // True or False, and enum values as their names.
        Assert.Equal(expected, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Paths_become_full_paths()
    {
        var options = Parse("--data-dir", "save", "--screenshot", "shots/menu.png");

        // Relative paths are resolved against the current directory, not against the content
        // folder.
        Assert.Equal(Path.GetFullPath("save"), options.DataDir);
        Assert.Equal(Path.GetFullPath("shots/menu.png"), options.Screenshot);
        Assert.Equal(_content, options.ContentDir);
    }

    // Values keep this game's own messages; the parser's own errors (unknown or repeated options, a
    // missing value) read as in any .NET tool.
    [Theory]
    [InlineData("--level x", "--level: 'x' is not a whole number")]
    [InlineData("--level 0", "--level: '0' is outside 1..9999")]
    [InlineData("--level 2.5", "--level: '2.5' is not a whole number")]
    [InlineData("--level", "Required argument missing for option: '--level'.")]
    [InlineData("--level --dev", "--level needs a value (N), got the option '--dev'")]
    [InlineData("--level 3 --level 4", "Option '--level' expects a single argument but 2 were provided.")]
    [InlineData("--window 1280", "--window: '1280' is not a window size WxH, like 1280x720")]
    [InlineData("--window 10x10", "--window: '10x10' is not a window size this game opens: each side is 160..8192")]
    [InlineData("--window 8193x720", "--window: '8193x720' is not a window size this game opens: each side is 160..8192")]
    [InlineData("--window 99999999999x720", "--window: '99999999999x720' is not a window size WxH")]
    [InlineData("--window -1280x720", "--window: '-1280x720' is not a window size")]
    [InlineData("--frames 0", "--frames: '0' is below 1")]
    [InlineData("--seconds -1", "--seconds: '-1' is not above 0")]
    [InlineData("--seconds NaN", "--seconds: 'NaN' is not a number of seconds")]
    [InlineData("--seconds 1e999", "--seconds: '1e999' is not a number of seconds")]
    [InlineData("--scene ../secrets", "--scene: '../secrets' is not a scene name")]
    [InlineData("--promo-host ftp://promo.example", "--promo-host: 'ftp://promo.example' is not an http(s) or content:// address")]
    [InlineData("--promo-host https://user:pw@promo.example", "is not an http(s) or content:// address with a host (and no user name)")]
    [InlineData("--promo-host promo.example", "--promo-host: 'promo.example' is not an http(s) or content:// address")]
    [InlineData("--screenshot shot.jpg", "--screenshot: 'shot.jpg' is not a .png file name")]
    [InlineData("--control-pattern jcb", "--control-pattern: 'jcb' is not a control pattern (keyboard, iso, sae)")]
    [InlineData("--excavator-assist 2", "--excavator-assist: '2' is not a switch value")]
    [InlineData("--ui-scale 200", "--ui-scale: '200' is outside 75..150")]
    [InlineData("--ui-scale big", "--ui-scale: 'big' is not a whole number")]
    [InlineData("--view 2", "--view: '2' is not a camera view (cab, hook, bucket)")]
    [InlineData("--view boom", "--view: 'boom' is not a camera view (cab, hook, bucket)")]
    [InlineData("--content /no/such/folder", "--content: '/no/such/folder' is not an existing folder")]
    [InlineData("--headless=maybe", "Unrecognized command or argument 'maybe'.")]
    [InlineData("--lvl 3", "Unrecognized command or argument '--lvl'.")]
    [InlineData("-x", "Unrecognized command or argument '-x'.")]
    [InlineData("play", "Unrecognized command or argument 'play'.")]
    [InlineData("check analytics", "Unrecognized command or argument 'analytics'.")]
    public void Bad_values_name_the_flag_and_the_value(string commandLine, string message)
    {
        // Rows are split at spaces, so no value in them may contain one.
        var ex = Assert.Throws<OptionsException>(() => Parse(commandLine.Split(' ')));

        // Rows may hold just the telling part of the message, so wording around it can change
        // without breaking them.
        Assert.Contains(message, ex.Message);
        Assert.Equal(2, OptionsException.ExitCode);
    }

    // settings.json level, GROUNDWORK_LEVEL, --level, expected level
    [Theory]
    [InlineData(null, null, null, null)]
    [InlineData(2, null, null, 2)]
    [InlineData(2, 4, null, 4)]
    [InlineData(2, 4, 7, 7)]
    [InlineData(null, 4, 7, 7)]
    [InlineData(2, null, 7, 7)]
    public void Command_line_beats_environment_beats_settings_beats_default(int? settings, int? environment, int? commandLine, int? expected)
    {
        // With two dollar signs only the doubled braces insert a value; the single ones stay as
        // JSON. A null leaves the source out altogether, so no file is written.
        if (settings is not null) Settings($$"""{ "level": {{settings}} }""");
        if (environment is not null) _environment["GROUNDWORK_LEVEL"] = environment.ToString()!;

        // With 2 in settings, 4 in the environment and 7 on the command line the level is 7;
        // without the flag it is 4, and without the variable too it is 2. Given nowhere, it stays
        // null.
        var options = commandLine is null ? Parse() : Parse("--level", commandLine.ToString()!);

        Assert.Equal(expected, options.Level);
    }

    [Fact]
    public void Each_source_sets_its_own_flags_alongside_the_others()
    {
        Settings("""
            // comments and trailing commas are fine here
            { "window": "1600x900", "dev": true, "data-dir": "from-settings", "seconds": 3, }
            """);
        // Switching off counts as giving a value, so this 0 beats the true in settings.json.
        _environment["GROUNDWORK_DEV"] = "0";
        _environment["GROUNDWORK_DATA_DIR"] = "from-env";
        _environment["GROUNDWORK_SCENE"] = "";

        var options = Parse("--fullscreen");

        // Only settings.json gives the window and the seconds, so they come through although other
        // sources set other flags.
        Assert.Equal(new WindowSize(1600, 900), options.Window);
        Assert.False(options.Dev);
        Assert.Equal(Path.GetFullPath("from-env"), options.DataDir);
        Assert.Equal(3.0, options.Seconds);
        Assert.True(options.Fullscreen);
        Assert.Null(options.Scene);
    }

    [Fact]
    public void The_content_folder_comes_from_the_command_line_then_the_environment_then_the_search()
    {
        var other = Directory.CreateTempSubdirectory("gw-other-").FullName;
        try
        {
            // This folder has its own settings file, so the level shows which folder's settings
            // were read.
            File.WriteAllText(Path.Combine(other, "settings.json"), """{ "level": 5 }""");
            // Checked before the variable is set, while the search is the only source.
            Assert.Equal(_content, Parse().ContentDir);

            _environment["GROUNDWORK_CONTENT"] = other;
            Assert.Equal(other, Parse().ContentDir);
            // The settings follow the chosen content folder: 5 comes from the file in the folder
            // the variable names.
            Assert.Equal(5, Parse().Level);

            Assert.Equal(_content, Parse("--content", _content).ContentDir);
            // The flag beats the variable, which is still set. The class's folder has no
            // settings.json here, so the 5 must be gone.
            Assert.Null(Parse("--content", _content).Level);
        }
        finally
        {
            // This folder lies outside the one Dispose removes, so it is deleted here even when an
            // assert fails.
            Directory.Delete(other, recursive: true);
        }
    }

    /// <summary>
    /// A message gives the file, the line counted from 1 and the JSON path of the key. In the row
    /// with line breaks the level stands on the second line, hence settings.json:2. Keys with a
    /// hyphen are written in brackets, as in $['data-dir'], because the dotted form does not allow
    /// them.
    /// </summary>
    [Theory]
    [InlineData("""{ "levl": 2 }""", "settings.json:1: $.levl: unknown setting 'levl'; did you mean 'level'? (settings: headless, level,")]
    [InlineData("""{ "Dev": true }""", "settings.json:1: $.Dev: unknown setting 'Dev'; did you mean 'dev'? (names are case-sensitive)")]
    [InlineData("""{ "content": "x" }""", "settings.json:1: $.content: 'content' cannot be set here (this file is inside the content folder); use --content or GROUNDWORK_CONTENT")]
    [InlineData("{\n  \"level\": \"2\"\n}", "settings.json:2: $.level: expected a number, got the string \"2\"")]
    [InlineData("""{ "dev": 1 }""", "settings.json:1: $.dev: expected true or false, got the number 1")]
    [InlineData("""{ "window": 1280 }""", "settings.json:1: $.window: expected a string, got the number 1280")]
    [InlineData("""{ "excavator-assist": "1" }""", "settings.json:1: $['excavator-assist']: expected a number, got the string \"1\"")]
    [InlineData("""{ "control-pattern": "cat" }""", "settings.json:1: $['control-pattern']: 'cat' is not a control pattern (keyboard, iso, sae)")]
    [InlineData("""{ "window": "9000x9000" }""", "settings.json:1: $.window: '9000x9000' is not a window size this game opens")]
    [InlineData("""{ "data-dir": "" }""", "settings.json:1: $['data-dir']: '' is not a folder path")]
    [InlineData("""{ "level": 0 }""", "settings.json:1: $.level: '0' is outside 1..9999")]
    [InlineData("""{ "level": 2, "level": 3 }""", "settings.json:1: $.level: duplicate key 'level'")]
    [InlineData("""{ "level": 2 """, "settings.json:1: $: malformed JSON")]
    [InlineData("""[ "dev" ]""", "settings.json:1: $: expected an object of settings, got an array of 1")]
    public void Bad_settings_name_the_file_the_line_and_the_key(string json, string message)
    {
        Settings(json);

        // Parse gets no arguments, so the error can only come from the settings file.
        var ex = Assert.Throws<OptionsException>(() => Parse());

        Assert.Contains(message, ex.Message);
    }

    [Theory]
    [InlineData("GROUNDWORK_LEVEL", "three", "GROUNDWORK_LEVEL: 'three' is not a whole number")]
    [InlineData("GROUNDWORK_HEADLESS", "sure", "GROUNDWORK_HEADLESS: 'sure' is not a switch value")]
    [InlineData("GROUNDWORK_PROMO_HOST", "javascript:alert(1)", "GROUNDWORK_PROMO_HOST: 'javascript:alert(1)' is not an http(s) or content:// address")]
    public void Bad_environment_values_name_the_variable(string variable, string value, string message)
    {
        // The message must start from the variable's name and not the matching flag, so that the
        // user looks in the right place.
        _environment[variable] = value;

        var ex = Assert.Throws<OptionsException>(() => Parse());

        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Every_mistake_in_settings_is_reported_at_once()
    {
        Settings("""
            {
              "levl": 2,
              "dev": "yes",
              "window": "1600x900"
            }
            """);

        var lines = Assert.Throws<OptionsException>(() => Parse()).Message.Split(Environment.NewLine);

        // One line per mistake, in the order of the file. A parser that stopped at the first would
        // give a single line.
        Assert.Equal(2, lines.Length);
        Assert.Contains("settings.json:2: $.levl: unknown setting 'levl'; did you mean 'level'?", lines[0]);
        Assert.EndsWith("settings.json:3: $.dev: expected true or false, got the string \"yes\"", lines[1]);
    }

    [Theory]
    [InlineData("directory", "settings.json is a directory, not a file; using the defaults")]
    [InlineData("looping link", "settings.json cannot be read: ")]
    public void Settings_that_cannot_be_read_leave_the_defaults_with_a_warning(string kind, string warning)
    {
        var file = Path.Combine(_content, "settings.json");
        // A directory of that name exists but is no file. A link that points to itself can never
        // be resolved, so opening it fails with an error from the system.
        if (kind == "directory") Directory.CreateDirectory(file);
        else File.CreateSymbolicLink(file, file);
        // The variable and the flag below must still count: an unreadable settings file drops only
        // its own values.
        _environment["GROUNDWORK_LEVEL"] = "4";

        var options = Parse("--dev");

        // Assert.Single returns the one warning, so this also fails when the same problem is
        // reported twice.
        Assert.Contains(warning, Assert.Single(options.Warnings));
        Assert.EndsWith("; using the defaults", options.Warnings[0]);
        // The 4 comes from the environment, dev from the command line and the window from the
        // defaults.
        Assert.Equal((4, true, new WindowSize(1280, 720)), (options.Level, options.Dev, options.Window));
    }

    [Fact]
    public void Check_leaves_broken_settings_to_its_own_report()
    {
        Settings("{ broken");

        // The check command must get past parsing with a broken file, or it could not report on
        // it. The next line shows that analytics, given the same file, is stopped.
        Assert.Equal(GameCommand.Check, Parse("check").Command);
        Assert.Throws<OptionsException>(() => Parse("analytics"));
    }

    [Fact]
    public void Each_value_remembers_where_it_was_given()
    {
        // The window and fullscreen are given only here, while dev is given again by the
        // environment, so the sources below tell a kept value from an overridden one.
        Settings("""{ "window": "1600x900", "dev": true, "fullscreen": true }""");
        _environment["GROUNDWORK_DATA_DIR"] = "from-env";
        _environment["GROUNDWORK_DEV"] = "off";

        var options = Parse("--level", "2");

        // A switch the command line leaves out does not count as given false.
        Assert.Equal((true, false), (options.Fullscreen, options.Dev));
        Assert.Equal("--level", options.SourceOf("level"));
        Assert.Equal("GROUNDWORK_DATA_DIR", options.SourceOf("data-dir"));
        // The source belongs to the value that won: settings.json gave dev as well, but the
        // variable overrode it.
        Assert.Equal("GROUNDWORK_DEV", options.SourceOf("dev"));
        // For a value from settings.json the source is the full file path, the line and the JSON
        // path, the same form as in the error messages.
        Assert.Equal(Path.Combine(_content, "settings.json") + ":1: $.window", options.SourceOf("window"));
        // Scene was given nowhere, and its source then falls back to the flag's own name.
        Assert.Equal("--scene", options.SourceOf("scene"));
    }
}
