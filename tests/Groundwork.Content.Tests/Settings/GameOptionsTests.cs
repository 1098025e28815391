using Groundwork.Settings;

namespace Groundwork.Content.Tests.Settings;

public sealed class GameOptionsTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "gw-options-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, string> _environment = [];

    public GameOptionsTests() => Directory.CreateDirectory(_content);

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private GameOptions Parse(params string[] args) =>
        new OptionsParser(name => _environment.GetValueOrDefault(name), () => _content).Parse(args);

    private void Settings(string json) => File.WriteAllText(Path.Combine(_content, "settings.json"), json);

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
    [InlineData("--help", "Help", "True")]
    [InlineData("-h", "Help", "True")]
    [InlineData("--level 3 check", "Command", "Check")]
    public void Good_values_are_read(string commandLine, string property, string expected)
    {
        var options = Parse(commandLine.Length == 0 ? [] : commandLine.Split(' '));

        var value = typeof(GameOptions).GetProperty(property)!.GetValue(options);
        Assert.Equal(expected, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Paths_become_full_paths()
    {
        var options = Parse("--data-dir", "save", "--screenshot", "shots/menu.png");

        Assert.Equal(Path.GetFullPath("save"), options.DataDir);
        Assert.Equal(Path.GetFullPath("shots/menu.png"), options.Screenshot);
        Assert.Equal(_content, options.ContentDir);
    }

    [Theory]
    [InlineData("--level x", "--level: 'x' is not a whole number")]
    [InlineData("--level 0", "--level: '0' is outside 1..9999")]
    [InlineData("--level 2.5", "--level: '2.5' is not a whole number")]
    [InlineData("--level", "--level needs a value (N)")]
    [InlineData("--level --dev", "--level needs a value (N)")]
    [InlineData("--window 1280", "--window: '1280' is not a window size WxH")]
    [InlineData("--window 10x10", "--window: '10x10' is not a window size WxH with each side 160..16384")]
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
    [InlineData("--content /no/such/folder", "--content: '/no/such/folder' is not an existing folder")]
    [InlineData("--headless=maybe", "--headless: 'maybe' is not a switch value")]
    [InlineData("--lvl 3", "unknown option '--lvl'")]
    [InlineData("-x", "unknown option '-x'")]
    [InlineData("play", "unknown command 'play'")]
    [InlineData("check analytics", "unexpected argument 'analytics'")]
    [InlineData("--dev --dev", "--dev is given more than once")]
    public void Bad_values_name_the_flag_and_the_value(string commandLine, string message)
    {
        var ex = Assert.Throws<OptionsException>(() => Parse(commandLine.Split(' ')));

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
        if (settings is not null) Settings($$"""{ "level": {{settings}} }""");
        if (environment is not null) _environment["GROUNDWORK_LEVEL"] = environment.ToString()!;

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
        _environment["GROUNDWORK_DEV"] = "0";
        _environment["GROUNDWORK_DATA_DIR"] = "from-env";
        _environment["GROUNDWORK_SCENE"] = "";

        var options = Parse("--fullscreen");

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
            File.WriteAllText(Path.Combine(other, "settings.json"), """{ "level": 5 }""");
            Assert.Equal(_content, Parse().ContentDir);

            _environment["GROUNDWORK_CONTENT"] = other;
            Assert.Equal(other, Parse().ContentDir);
            Assert.Equal(5, Parse().Level);

            Assert.Equal(_content, Parse("--content", _content).ContentDir);
            Assert.Null(Parse("--content", _content).Level);
        }
        finally
        {
            Directory.Delete(other, recursive: true);
        }
    }

    [Theory]
    [InlineData("""{ "levl": 2 }""", "settings.json:1: unknown setting 'levl'")]
    [InlineData("""{ "content": "x" }""", "unknown setting 'content'")]
    [InlineData("{\n  \"level\": \"2\"\n}", "settings.json:2: level: expected a number, got the string \"2\"")]
    [InlineData("""{ "dev": 1 }""", "dev: expected true or false, got the number 1")]
    [InlineData("""{ "window": 1280 }""", "window: expected a string, got the number 1280")]
    [InlineData("""{ "level": 0 }""", "settings.json:1: level: '0' is outside 1..9999")]
    [InlineData("""{ "level": 2, "level": 3 }""", "settings.json:1: $.level: duplicate key 'level'")]
    [InlineData("""{ "level": 2 """, "settings.json:1: $: malformed JSON")]
    [InlineData("""[ "dev" ]""", "expected an object of settings")]
    public void Bad_settings_name_the_file_the_line_and_the_key(string json, string message)
    {
        Settings(json);

        var ex = Assert.Throws<OptionsException>(() => Parse());

        Assert.Contains(message, ex.Message);
    }

    [Theory]
    [InlineData("GROUNDWORK_LEVEL", "three", "GROUNDWORK_LEVEL: 'three' is not a whole number")]
    [InlineData("GROUNDWORK_HEADLESS", "sure", "GROUNDWORK_HEADLESS: 'sure' is not a switch value")]
    [InlineData("GROUNDWORK_PROMO_HOST", "javascript:alert(1)", "GROUNDWORK_PROMO_HOST: 'javascript:alert(1)' is not an http(s) or content:// address")]
    public void Bad_environment_values_name_the_variable(string variable, string value, string message)
    {
        _environment[variable] = value;

        var ex = Assert.Throws<OptionsException>(() => Parse());

        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Help_is_shown_even_when_the_settings_are_broken()
    {
        Settings("{ broken");

        Assert.True(Parse("--help").Help);
        Assert.Contains("Precedence: command line > environment > settings.json > defaults.", OptionsParser.Usage());
    }
}
