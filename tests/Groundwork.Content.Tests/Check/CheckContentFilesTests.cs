/*
 * Runs CheckCommand in process on a temporary content folder and compares its exit code and
 * messages with exact expected text. The constructor writes the valid files, a test then damages
 * or replaces some of them, and only after that calls Check, which returns the exit code, the
 * output and the error lines. Dispose deletes the folder with whatever the test left in it.
 * Because whole messages are compared, a change of wording in a reader, or of its list of known
 * keys, has to be made in the cases too.
 */
using System.Text;
using Groundwork.Commands;
using Groundwork.Settings;

namespace Groundwork.Content.Tests.Check;

/// <summary>
/// <c>groundwork check</c> over a small content folder holding one file of every kind, each case
/// damaging one file: every message is <c>file:line: $.path: what</c> from that file's own reader.
/// </summary>
public sealed class CheckContentFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has a folder of its own, created
    /// before the constructor body fills it.
    /// </summary>
    private readonly string _content = Directory.CreateTempSubdirectory("gw-check-").FullName;

    // Small valid files of every kind check reads.
    private static readonly Dictionary<string, string> Valid = new()
    {
        ["scenes/Yard.scene.json"] = """{ "nodes": [ { "name": "Yard" } ] }""",
        ["physics.json"] = """{ "layers": { "8": "Ground" }, "substeps": 2 }""",
        ["input/axes.json"] = """{ "deadZone": 0.2, "axes": [ { "name": "Horizontal", "positive": ["D"], "negative": ["A"] } ] }""",
        ["ads/inventory.json"] = "{ \"video\": {\n  \"gameIds\": [\"test-game\"] } }",
        ["settings.json"] = """{ "window": "1280x720" }""",
        ["promo/feeds/kq_icon.xml"] = "<games>\n  <count id=\"1\"/>\n</games>\n",
    };

    public CheckContentFilesTests()
    {
        foreach (var (file, text) in Valid) Write(file, Encoding.UTF8.GetBytes(text));
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    // case → file, its damaged bytes (null: a directory in its place), the error lines expected.
    public static TheoryData<string, string, string?, string[]> Cases => new()
    {
        {
            "misspelt key in the bindings", "input/axes.json", """{ "deadZon": 0.2, "axes": [] }""",
            ["input/axes.json:1: $.deadZon: unknown key 'deadZon'; did you mean 'deadZone'? (keys: deadZone, outerDeadZone, axes, presets)"]
        },
        {
            "misspelt key name", "input/axes.json", "{ \"axes\": [\n  { \"name\": \"H\", \"positive\": [\"Rigth\"] } ] }",
            ["input/axes.json:2: $.axes[0].positive[0]: expected a key name such as \"A\", \"Left\", \"Seven\" or a Raylib key number, got \"Rigth\"; did you mean 'Right'?"]
        },
        {
            "bad UTF-8 and a bad value in the inventory, both listed once", "ads/inventory.json", "{ \"video\": {\n  \"gameIds\": [\"te\xFFst\"],\n  \"placemnts\": {} } }",
            [
                "ads/inventory.json:2: $.video.gameIds[0]: invalid UTF-8",
                "ads/inventory.json:3: $.video.placemnts: unknown key 'placemnts'; did you mean 'placements'? (keys: gameIds, placements)",
            ]
        },
        {
            "inventory unit naming a missing creative", "ads/inventory.json", """{ "units": { "u": { "format": "banner", "creatives": ["none"] } } }""",
            ["ads/inventory.json:1: $.units.u.creatives[0]: no creative named \"none\" in $.creatives"]
        },
        { "directory in place of the inventory", "ads/inventory.json", null, ["ads/inventory.json: is a directory, not a file"] },
        { "directory in place of the bindings", "input/axes.json", null, ["input/axes.json: is a directory, not a file"] },
        { "directory in place of the physics settings", "physics.json", null, ["physics.json: is a directory, not a file"] },
        { "physics settings of the wrong type", "physics.json", """{ "substeps": "two" }""", ["physics.json:1: $.substeps: expected a whole number from 1 to 8, got the string \"two\""] },
        { "bad UTF-8 in a scene", "scenes/Yard.scene.json", "{ \"nodes\": [ { \"name\": \"Ya\xC3\" } ] }", ["scenes/Yard.scene.json:1: $.nodes[0].name: invalid UTF-8"] },
        { "bad UTF-8 in the settings", "settings.json", "{\n  \"window\": \"1280\u00D7720\" }", ["settings.json:2: $.window: invalid UTF-8"] },
        {
            "promotion feed that is not XML", "promo/feeds/kq_icon.xml", "<games>\n  <count id=\"1\">\n</games>\n",
            ["promo/feeds/kq_icon.xml:3: XML error: The 'count' start tag on line 2 position 4 does not match the end tag of 'games'. Line 3, position 3."]
        },
    };

    /// <summary>
    /// Damages one file of the valid folder and compares the whole error output, so a second
    /// message about the same damage, or one about another file, fails the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_damaged_file_is_reported_where_and_what(string kind, string file, string? damaged, string[] expected)
    {
        var full = Path.Combine(_content, file);
        // The file must go first: CreateDirectory throws where a file has that name.
        File.Delete(full);
        if (damaged is null) Directory.CreateDirectory(full);
        // Latin-1 keeps each \xNN (\u00NN) of the case text as that one byte: the bytes are not UTF-8.
        else File.WriteAllBytes(full, Encoding.Latin1.GetBytes(damaged));

        var (code, output, errors) = Check();

        Assert.True(code == CheckCommand.ErrorsFound, $"{kind}: exit {code}, output {output}");
        // The last line is the summary with the error count, so it is left out here and checked
        // below. The order of the messages counts as well as their text.
        Assert.Equal(expected, errors[..^1]);
        Assert.StartsWith($"{expected.Length} error(s) in ", errors[^1]);
    }

    [Fact]
    public void The_valid_folder_passes()
    {
        var (code, output, errors) = Check();

        Assert.True(code == 0, string.Join(Environment.NewLine, errors));
        // Five, though Valid holds six files, so this number is not simply the size of Valid.
        Assert.Equal("ok: 5 files", output.Trim());
    }

    [Fact]
    public void A_prefab_reference_to_a_directory_says_it_is_a_directory()
    {
        // Replaces the valid scene with one that names prefab P, so that the error comes from
        // following the reference.
        Write("scenes/Yard.scene.json", """{ "nodes": [ { "prefab": "P" } ] }"""u8.ToArray());
        // Creates the prefabs folder as well, which the valid content lacks, and puts a directory
        // at the path the error names.
        Directory.CreateDirectory(Path.Combine(_content, "prefabs", "P.prefab.json"));

        var (_, _, errors) = Check();

        // Only the first line is compared; further errors would not fail this test.
        Assert.Equal("prefabs/P.prefab.json: is a directory, not a file", errors[0]);
    }

    private (int Code, string Output, string[] Errors) Check()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The options are built by hand, without OptionsParser, so only the command and the
        // content folder differ from the defaults.
        var code = CheckCommand.Run(new GameOptions { Command = GameCommand.Check, ContentDir = _content }, output, errors);
        // Empty entries are removed so that the line break after the last message leaves no empty
        // element, and errors[^1] is the summary line.
        return (code, output.ToString(), errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    private void Write(string file, byte[] bytes)
    {
        var full = Path.Combine(_content, file);
        // WriteAllBytes does not create folders such as promo/feeds; for one that exists already
        // this call does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }
}
