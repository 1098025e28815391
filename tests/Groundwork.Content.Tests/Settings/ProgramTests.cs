using Groundwork.Settings;

namespace Groundwork.Content.Tests.Settings;

public sealed class ProgramTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("gw-program-").FullName;
    private readonly string _data = Directory.CreateTempSubdirectory("gw-program-data-").FullName;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public ProgramTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        File.WriteAllText(Path.Combine(_content, "scenes", "Yard.scene.json"), """{ "nodes": [ { "name": "Yard" } ] }""");
    }

    public void Dispose()
    {
        Directory.Delete(_content, recursive: true);
        Directory.Delete(_data, recursive: true);
    }

    private int Run(params string[] args) =>
        Program.Run(args, new OptionsParser(_ => null, () => null), _out, _err);

    [Theory]
    [InlineData(3, null, "ran 3 frames of scene 'Yard'")]
    [InlineData(null, 0.5, "ran 30 frames of scene 'Yard'")]
    [InlineData(100, 0.1, "ran 6 frames of scene 'Yard'")]
    public void A_headless_run_loads_the_scene_and_stops_at_the_first_limit(int? frames, double? seconds, string expected)
    {
        var args = new List<string> { "--headless", "--content", _content, "--data-dir", _data, "--scene", "Yard" };
        if (frames is not null) args.AddRange(["--frames", frames.Value.ToString()]);
        if (seconds is not null) args.AddRange(["--seconds", seconds.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

        Assert.Equal(0, Run([.. args]));
        Assert.Contains(expected, _out.ToString());
    }

    [Fact]
    public void A_run_writes_its_log_to_the_console_and_to_a_file_in_the_data_folder()
    {
        Assert.Equal(0, Run("--headless", "--content", _content, "--data-dir", _data, "--scene", "Yard", "--frames", "2"));
        Assert.Equal(1, Run("--headless", "--content", _content, "--data-dir", _data, "--scene", "Nope", "--frames", "1"));

        var file = File.ReadAllLines(Path.Combine(_data, "groundwork.log"));
        Assert.Contains("ran 2 frames of scene 'Yard'", _out.ToString().Split(Environment.NewLine));
        Assert.Contains("error: scene not found: 'Nope' (the current scene keeps running)", _err.ToString().Split(Environment.NewLine));
        // Both runs appended, each line stamped and levelled: "2026-01-31T12:00:00.000Z Info    ran ...".
        Assert.Single(file, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z Info    ran 2 frames of scene 'Yard'$"));
        Assert.Single(file, l => l.EndsWith(" Error   scene not found: 'Nope' (the current scene keeps running)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_that_does_not_exist_fails_the_run()
    {
        Assert.Equal(1, Run("--headless", "--content", _content, "--data-dir", _data, "--scene", "Nope", "--frames", "1"));
        Assert.Contains("scene not found: 'Nope'", _err.ToString());
    }

    [Fact]
    public void Check_prints_ok_with_the_file_count_or_every_error()
    {
        Assert.Equal(0, Run("check", "--content", _content));
        Assert.Equal("ok: 1 files", _out.ToString().Trim());

        File.WriteAllText(Path.Combine(_content, "scenes", "Bad.scene.json"), """{ "nodes": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] }, { "name": "B", "tagg": "x" } ] }""");
        Assert.Equal(1, Run("check", "--content", _content));
        var lines = _err.ToString().Trim().Split(Environment.NewLine);
        Assert.Equal("scenes/Bad.scene.json:1: $.nodes[0].components[0].type: unknown component type 'NoSuchThing'", lines[0]);
        Assert.StartsWith("scenes/Bad.scene.json:1: $.nodes[1].tagg: unknown key 'tagg' in a node", lines[1]);
        Assert.StartsWith("2 error(s) in 1 of 2 files", lines[2]);
    }

    [Fact]
    public void Check_reads_the_input_bindings_and_the_ad_inventory_with_their_own_strict_readers()
    {
        Directory.CreateDirectory(Path.Combine(_content, "input"));
        Directory.CreateDirectory(Path.Combine(_content, "ads"));
        File.WriteAllText(Path.Combine(_content, "input", "axes.json"), """{ "deadZon": 0.2, "axes": [] }""");
        File.WriteAllText(Path.Combine(_content, "ads", "inventory.json"), """{ "creatives": { }, "unitz": { } }""");

        Assert.Equal(1, Run("check", "--content", _content));

        var lines = _err.ToString().Trim().Split(Environment.NewLine);
        Assert.StartsWith("input/axes.json:1: $.deadZon: unknown key 'deadZon'; did you mean 'deadZone'?", lines[0]);
        Assert.StartsWith("ads/inventory.json:1: ", lines[1]);
        Assert.Contains("unitz", lines[1]);
        Assert.StartsWith("2 error(s) in 2 of 3 files", lines[2]);
    }

    [Fact]
    public void A_bad_value_exits_with_code_two_and_says_why()
    {
        Assert.Equal(2, Run("--frames", "many"));
        Assert.StartsWith("groundwork: --frames: 'many' is not a whole number", _err.ToString());
    }

    [Fact]
    public void Help_prints_the_usage()
    {
        Assert.Equal(0, Run("--help"));
        Assert.Contains("--promo-host URL", _out.ToString());
    }
}
