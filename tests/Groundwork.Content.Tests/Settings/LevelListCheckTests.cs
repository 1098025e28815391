/*
 * Runs the check command in-process on a temporary content folder and compares its exit code and
 * both output streams. The constructor writes two prefab files, and Check adds a levels.json
 * around one valid entry plus an optional second before calling Program.Run. xUnit creates a new
 * instance for each test case, so folder and writers start fresh every time, and Dispose removes
 * the folder. The missing-list test skips Check, because Check would create the file whose absence
 * it needs.
 */
using Groundwork.Settings;

namespace Groundwork.Content.Tests.Settings;

/// <summary>
/// <c>groundwork check</c> on a small content folder: one good level ("SoilDig", whose bot
/// ships, with its prefab and machine) and a second entry that is wrong in one way.
/// </summary>
public sealed class LevelListCheckTests : IDisposable
{
    private const string GoodEntry = """{ "number": 1, "name": "SoilDig", "title": "DIG", "prefab": "levels/SoilDig", "machine": "machines/Digger", "description": "Dig." }""";

    private readonly string _content = Directory.CreateTempSubdirectory("gw-levels-").FullName;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public LevelListCheckTests()
    {
        // The folders must exist before the files below are written, because File.WriteAllText
        // does not create missing parents.
        Directory.CreateDirectory(Path.Combine(_content, "prefabs", "levels"));
        Directory.CreateDirectory(Path.Combine(_content, "prefabs", "machines"));
        // The child node naming machines/Digger is what lets the good entry use that machine. The
        // case that names levels/SoilDig as its machine fails because no node here refers to it.
        File.WriteAllText(Path.Combine(_content, "prefabs", "levels", "SoilDig.prefab.json"), """{ "name": "SoilDig", "children": [ { "prefab": "machines/Digger" } ] }""");
        File.WriteAllText(Path.Combine(_content, "prefabs", "machines", "Digger.prefab.json"), """{ "name": "Digger" }""");
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    /// <summary>
    /// Writes levels.json and returns the exit code of the check. An empty string leaves out the
    /// comma as well as the entry, so the JSON stays valid with a single level.
    /// </summary>
    private int Check(string secondEntry)
    {
        File.WriteAllText(Path.Combine(_content, "levels.json"), "{\n  \"levels\": [\n    " + GoodEntry + (secondEntry.Length > 0 ? ",\n    " + secondEntry : "") + "\n  ]\n}\n");
        // The first delegate answers every variable name with null, so GROUNDWORK_ variables set
        // on the machine cannot change the result. The folder comes from --content alone.
        return Program.Run(["check", "--content", _content], new OptionsParser(_ => null, () => null), _out, _err);
    }

    [Fact]
    public void A_list_of_levels_that_all_exist_and_have_bots_is_ok()
    {
        Assert.Equal(0, Check(""));
        // The three files are levels.json and the two prefabs from the constructor.
        Assert.Equal("ok: 3 files", _out.ToString().Trim());
    }

    /// <summary>
    /// Each case gives the entry and the complete first error line. The index in $.levels[1] counts
    /// from zero, so it means the second entry. Suggestions appear only for near misses: SoilDog is
    /// offered SoilDig, while Harbour gets no suggestion.
    /// </summary>
    [Theory]
    // The level prefab is misspelt: the nearest prefab path is offered.
    [InlineData("""{ "number": 2, "name": "SoilDig2", "title": "X", "prefab": "levels/SoilDgi", "machine": "machines/Digger", "description": "X" }""",
        "levels.json:4: $.levels[1].prefab: no level prefab levels/SoilDgi (expected prefabs/levels/SoilDgi.prefab.json); did you mean 'levels/SoilDig'?")]
    [InlineData("""{ "number": 1, "name": "Quarry", "title": "X", "prefab": "levels/SoilDig", "machine": "machines/Digger", "description": "X" }""",
        "levels.json:4: $.levels[1].number: duplicate level number 1 (first given on line 3); levels are numbered 1, 2, 3, ... in play order")]
    [InlineData("""{ "number": 3, "name": "Quarry", "title": "X", "prefab": "levels/SoilDig", "machine": "machines/Digger", "description": "X" }""",
        "levels.json:4: $.levels[1].number: expected level number 2 here (entry 2 of the list is level 2), got 3")]
    [InlineData("""{ "number": 2, "name": "Harbour", "title": "X", "prefab": "levels/SoilDig", "machine": "machines/Digger", "description": "X" }""",
        "levels.json:4: $.levels[1].name: no input bot plays level 'Harbour': expected a class HarbourBot : LevelBot in src/Groundwork.Game/bots")]
    [InlineData("""{ "number": 2, "name": "SoilDog", "title": "X", "prefab": "levels/SoilDig", "machine": "machines/Digger", "description": "X" }""",
        "levels.json:4: $.levels[1].name: no input bot plays level 'SoilDog': expected a class SoilDogBot : LevelBot in src/Groundwork.Game/bots; did you mean 'SoilDig'?")]
    [InlineData("""{ "number": 2, "name": "Quarry", "title": "X", "prefab": "levels/SoilDig", "machine": "machines/Diger", "description": "X" }""",
        "levels.json:4: $.levels[1].machine: no machine prefab machines/Diger (expected prefabs/machines/Diger.prefab.json); did you mean 'machines/Digger'?")]
    [InlineData("""{ "number": 2, "name": "Quarry", "title": "X", "prefab": "levels/SoilDig", "machine": "levels/SoilDig", "description": "X" }""",
        "levels.json:4: $.levels[1].machine: the level prefab levels/SoilDig puts no levels/SoilDig on site (no node with \"prefab\": \"levels/SoilDig\")")]
    [InlineData("""{ "number": 2, "name": "Quarry", "title": "X", "prefab": "levels/SoilDig", "machine": "machines/Digger", "descripton": "X" }""",
        "levels.json:4: $.levels[1].descripton: unknown key 'descripton' in a level entry; did you mean 'description'? (keys: number, name, title, prefab, machine, picture, description, stars)")]
    public void A_bad_entry_is_an_error_with_its_line_and_key(string entry, string expected)
    {
        Assert.Equal(1, Check(entry));
        // Trimming first drops the final line break; otherwise the last element would be empty and
        // the indexes from the end below would be off by one.
        var lines = _err.ToString().Trim().Split(Environment.NewLine);
        Assert.Equal(expected, lines[0]);
        // The line before the summary must still be an error about levels.json. With a single
        // error it is the same line as lines[0].
        Assert.StartsWith("levels.json:", lines[^2]);
        // The summary counts files with errors, not entries: levels.json is the one bad file, and
        // both prefabs pass.
        Assert.Contains(" in 1 of 3 files under ", lines[^1]);
    }

    [Fact]
    public void A_content_folder_whose_scenes_build_from_the_list_must_have_it()
    {
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        File.WriteAllText(Path.Combine(_content, "scenes", "Gameplay.scene.json"), """{ "nodes": [ { "name": "Levels", "components": [ { "type": "LevelManager" }, { "type": "LevelRoots" } ] } ] }""");

        // Calls Program.Run directly so that levels.json stays absent. The scene above, with its
        // LevelManager and LevelRoots components, is what makes the list required.
        Assert.Equal(1, Program.Run(["check", "--content", _content], new OptionsParser(_ => null, () => null), _out, _err));
        // The message has no line number and points at the root, $, since there is no file to take
        // a position from.
        Assert.StartsWith("levels.json: $: the level list is missing", _err.ToString());
    }
}
