/*
 * Runs the check command in-process over small content folders and compares its exit code and
 * error lines with exact text. A test first writes its files, mostly through WriteScene, then
 * calls Check, which hands back the exit code, the normal output and the error lines. The refusal
 * tests compare all error lines but the last, which is the closing count, so an extra complaint
 * fails them just as a missing one does. The edge test goes on from a passing check to load the
 * same folder in a headless game and reads where the bodies ended up.
 */
using System.Numerics;
using Groundwork.Commands;
using Groundwork.Platform.Content;
using Groundwork.Settings;
using Groundwork.TestSupport;

namespace Groundwork.Content.Tests.Check;

/// <summary>
/// Finite numbers that would break the physics, in one scene file, through <c>groundwork check</c>:
/// each is refused where it stands with the range it must keep (<see cref="LevelLimits"/>); numbers
/// at the very edge of every range pass, and that scene loads and plays with every body in the
/// simulation.
/// </summary>
public sealed class CheckNumberRangesTests : IDisposable
{
    /// <summary>
    /// Hides System.IO.File inside the class, which is why file calls below spell out the
    /// namespace. The forward slash matters too: the same text is expected at the start of each
    /// error line.
    /// </summary>
    private const string File = "scenes/Yard.scene.json";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case gets its own empty
    /// folder and cannot see another's scene.
    /// </summary>
    private readonly string _content = Directory.CreateTempSubdirectory("gw-ranges-").FullName;

    public void Dispose() => Directory.Delete(_content, recursive: true);

    // case → one node of the scene (on line 3), the error after "scenes/Yard.scene.json:3: $.nodes[0]".
    public static TheoryData<string, string, string> Cases => new()
    {
        {
            "terrain height", """{ "name": "T", "static": true, "components": [ { "type": "TerrainCollider", "resolutionX": 2, "resolutionZ": 2, "heights": [0, 1e38, 0, 0], "size": [10, 1, 10] } ] }""",
            ".components[0].heights[1]: expected a height within ±10000 m, got 1e38"
        },
        {
            "drawn terrain height", """{ "name": "T", "components": [ { "type": "Terrain", "columns": 2, "rows": 2, "cellSize": 1, "heights": [0, 0, -2e4, 0] } ] }""",
            ".components[0].heights[2]: expected a height within ±10000 m, got -2e4"
        },
        {
            "mesh size", """{ "name": "M", "components": [ { "type": "MeshFilter", "shape": "Box", "size": [1, -1e19, 1] } ] }""",
            ".components[0].size: expected a size from 0 to 10000 m, got [1, -1e19, 1]"
        },
        {
            "box collider size", """{ "name": "B", "components": [ { "type": "BoxCollider", "size": [20000, 1, 1] } ] }""",
            ".components[0].size: expected a size from 0 to 10000 m, got [20000, 1, 1]"
        },
        {
            "negative radius", """{ "name": "S", "components": [ { "type": "SphereCollider", "radius": -0.5 } ] }""",
            ".components[0].radius: expected a size from 0 to 10000 m, got -0.5"
        },
        {
            "collider centre far away", """{ "name": "C", "components": [ { "type": "CapsuleCollider", "center": [0, 3e5, 0] } ] }""",
            ".components[0].center: expected a position within ±100000 m, got [0, 3e5, 0]"
        },
        {
            "mesh collider vertex", """{ "name": "V", "static": true, "components": [ { "type": "MeshCollider", "vertices": [[0, 0, 0], [1e30, 0, 0], [0, 0, 1]], "triangles": [0, 2, 1] } ] }""",
            ".components[0].vertices[1]: expected a position within ±100000 m, got [1e30, 0, 0]"
        },
        {
            "mass of nothing", """{ "name": "R", "components": [ { "type": "RigidBody", "mass": 0 }, { "type": "BoxCollider" } ] }""",
            ".components[0].mass: expected a mass above 0 and at most 10000000 kg, got 0"
        },
        {
            "mass of a mountain", """{ "name": "R", "components": [ { "type": "RigidBody", "mass": 1e12 }, { "type": "BoxCollider" } ] }""",
            ".components[0].mass: expected a mass above 0 and at most 10000000 kg, got 1e12"
        },
        {
            "node position", """{ "name": "P", "transform": { "position": [0, 0, -1e6] } }""",
            ".transform.position: expected a position within ±100000 m, got [0, 0, -1e6]"
        },
        {
            "node scale", """{ "name": "K", "transform": { "scale": [1, 1e4, 1] } }""",
            ".transform.scale: expected a scale within ±1000, got [1, 1e4, 1]"
        },
        {
            "engine force", """{ "name": "D", "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" }, { "type": "VehicleController", "motorForce": 1e20 } ] }""",
            ".components[2].motorForce: expected a force from 0 to 1000000000 N, got 1e20"
        },
        {
            "start speed", """{ "name": "F", "components": [ { "type": "RigidBody", "velocity": [0, -5000, 0] }, { "type": "BoxCollider" } ] }""",
            ".components[0].velocity: expected a speed within ±1000 m/s, got [0, -5000, 0]"
        },
    };

    /// <summary>
    /// One bad number must give exactly one error. An element of a list is located by its index
    /// (heights[1]), while a vector such as size is reported whole, with the number spelled as the
    /// file has it: 1e38 stays 1e38.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_number_that_breaks_the_physics_is_refused_where_it_stands(string kind, string node, string expected)
    {
        WriteScene(node);

        var (code, _, errors) = Check();

        // The exit code is compared inside Assert.True so that a failure names the case; kind has
        // no other use.
        Assert.True(code == CheckCommand.ErrorsFound, $"{kind}: exit {code}");
        // The slice drops the closing count line. Check has already removed empty entries, so the
        // last element is a real line and not the blank after the final line break.
        Assert.Equal([$"{File}:3: $.nodes[0]{expected}"], errors[..^1]);
    }

    /// <summary>
    /// The prefab's own mass of 20 is within range, so the mass error can come only from the
    /// override: 2e7 is twice the limit of 1e7. The scale fails on its size, not its sign, since
    /// the range is ±1000 and reaches below zero.
    /// </summary>
    [Fact]
    public void An_override_of_a_prefab_is_held_to_the_same_ranges_and_located_in_the_instancing_file()
    {
        var prefab = Path.Combine(_content, "prefabs", "Crate.prefab.json");
        Directory.CreateDirectory(Path.GetDirectoryName(prefab)!);
        System.IO.File.WriteAllText(prefab, """{ "name": "Crate", "components": [ { "type": "RigidBody", "mass": 20 }, { "type": "BoxCollider" } ] }""");
        WriteScene("""{ "prefab": "Crate", "transform": { "scale": [-2000, 1, 1] }, "overrides": { ":RigidBody": { "mass": 2e7 } } }""");

        var (code, _, errors) = Check();

        Assert.Equal(CheckCommand.ErrorsFound, code);
        // Both sides are in sorted order, "overrides" before "transform", so the test does not
        // depend on which of the two check reports first.
        Assert.Equal(
            [
                $"{File}:3: $.nodes[0].overrides[':RigidBody'].mass: expected a mass above 0 and at most 10000000 kg, got 2e7",
                $"{File}:3: $.nodes[0].transform.scale: expected a scale within ±1000, got [-2000, 1, 1]",
            ],
            errors[..^1].Order());
    }

    [Fact]
    public void A_folder_with_no_content_files_is_an_error()
    {
        // A file that is not content keeps the folder from being empty, so the test covers a
        // folder with files in it but nothing to check.
        System.IO.File.WriteAllText(Path.Combine(_content, "notes.txt"), "not content");

        var (code, output, errors) = Check();

        Assert.Equal(CheckCommand.ErrorsFound, code);
        Assert.Empty(output);
        // The whole list is compared here, closing line included, because that line has its own
        // wording when nothing was found to check.
        Assert.Equal([$"{_content}: {ContentChecker.NoContentFiles}", $"1 error(s): nothing to check under {_content}"], errors);
    }

    // Every range at its edge, where a body is biggest, heaviest, farthest or fastest.
    private const string EdgeNodes = """
        { "name": "Ground", "static": true, "transform": { "position": [0, -1, 0] }, "components": [ { "type": "BoxCollider", "size": [10000, 2, 10000] } ] },
        { "name": "Land", "static": true, "transform": { "position": [-5000, -10000, -5000] }, "components": [ { "type": "TerrainCollider", "resolutionX": 2, "resolutionZ": 2, "heights": [-10000, 10000, 10000, -10000], "size": [10000, 1, 10000] } ] },
        { "name": "Heavy", "transform": { "position": [0, 8, 0] }, "components": [ { "type": "RigidBody", "mass": 1e7 }, { "type": "BoxCollider", "size": [10, 10, 10] } ] },
        { "name": "Far", "transform": { "position": [100000, 0, -100000] }, "components": [ { "type": "RigidBody", "mass": 1, "velocity": [0, -1000, 0] }, { "type": "SphereCollider", "radius": 1 } ] },
        { "name": "Huge", "static": true, "transform": { "position": [0, -5000, 20000], "scale": [1000, 1, 1000] }, "components": [ { "type": "BoxCollider", "size": [10000, 1, 10000] } ] },
        { "name": "Tiny", "transform": { "position": [3, 1, 0] }, "components": [ { "type": "RigidBody", "mass": 1e-4 }, { "type": "CapsuleCollider", "radius": 0, "height": 0 } ] }
        """;

    [Fact]
    public void Numbers_at_the_edge_of_every_range_pass_and_the_scene_loads_and_plays()
    {
        WriteScene(EdgeNodes);

        var (code, _, errors) = Check();
        // The error lines become the failure message, so an edge value that is wrongly refused
        // shows up by its path and range.
        Assert.True(code == 0, string.Join(Environment.NewLine, errors));

        // Declared after the check and disposed when the method ends, so the game is gone before
        // Dispose deletes the folder it reads from.
        using var game = new HeadlessGame(_content);
        Assert.True(game.Engine.Scenes.LoadSceneNow("Yard"));
        game.Host.Frames(100);

        // Loading alone does not prove that the bodies were accepted, so the log is searched for
        // physics messages as well.
        Assert.DoesNotContain(game.Host.LogLines, l => l.Contains("physics:"));
        // Both simulated: the heavy box came to rest on the ground, the far ball fell at its speed.
        Assert.InRange(game.Engine.Scenes.FindNode("/Heavy")!.Position.Y, 4.5f, 5.5f);
        // Far starts at y = 0 with 1000 m/s downwards, so half a second of travel is enough to
        // pass -500. Ground reaches only 5000 m from the origin along x and z and cannot catch a
        // ball at x = 100000.
        var far = game.Engine.Scenes.FindNode("/Far")!.Position;
        Assert.True(far.Y < -500f, $"the far ball did not fall: {far}");
        // Exact equality is intended: the start velocity is purely vertical, and a float holds
        // 100000 without rounding, so any sideways drift fails the test.
        Assert.Equal(new Vector2(100000, -100000), new Vector2(far.X, far.Z));
    }

    private void WriteScene(string nodes)
    {
        var full = Path.Combine(_content, File);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, "{\n  \"nodes\": [\n" + nodes + "\n] }\n");
    }

    /// <summary>
    /// Splits on Environment.NewLine, the line ending a StringWriter uses by default. With no
    /// errors the array is empty, so callers may cut off the last line only after a refusal.
    /// </summary>
    private (int Code, string Output, string[] Errors) Check()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = CheckCommand.Run(new GameOptions { Command = GameCommand.Check, ContentDir = _content }, output, errors);
        return (code, output.ToString(), errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
