/*
 * Runs ContentChecker over temporary content folders and compares the errors it returns. Check
 * takes the type registry and layer names that the folder also uses for building scenes, and
 * returns a file count with the errors; CheckAll returns the errors alone. The first two tests put
 * several faults in one folder, which shows that one bad file does not stop the others from being
 * checked.
 */
using Groundwork.Platform.Content;

namespace Groundwork.Platform.Tests.Content;

public class ContentCheckerTests
{
    [Fact]
    public void Every_scene_prefab_and_json_file_is_checked_and_all_errors_are_listed()
    {
        using var content = new ContentFolder()
            .Scene("Good", """{ "nodes": [ { "prefab": "Used" } ] }""")
            .Scene("Bad", """{ "nodes": [ { "name": "A", "components": [ { "type": "LdHook", "length": true } ] } ] }""")
            .Prefab("Used", """{ "name": "Used", "components": [ { "type": "LdHook" } ] }""")
            .Prefab("kits/Unused", """{ "name": "Unused", "components": [ { "type": "LdMagnet", "strenght": 2 } ] }""")
            .File("input/bindings.json", """{ "axes": { "Boom": 1, "Boom": 2 } }""")
            .File("settings.json", """{ "window": "1280x720" }""");

        var result = ContentChecker.Check(content.Root, content.Registry, content.Layers);

        // Two scenes, two prefabs and two other JSON files make six; kits/Unused counts although
        // no scene uses it.
        Assert.Equal(6, result.FileCount);
        // The errors are sorted as text before comparing, so the list below must stay in that
        // order and the checker's own order does not matter. settings.json is counted but adds no
        // error.
        Assert.Equal(
            [
                "input/bindings.json:1: $.axes.Boom: duplicate key 'Boom' (first given on line 1)",
                "prefabs/kits/Unused.prefab.json:1: $.components[0].strenght: LdMagnet has no field or settable property 'strenght'; did you mean 'strength'? (its fields: Enabled, strength)",
                "scenes/Bad.scene.json:1: $.nodes[0].components[0].length: expected a number, got true",
            ],
            result.Errors.Select(e => e.ToString()).Order());
    }

    [Fact]
    public void Animation_files_are_checked_and_a_level_naming_a_broken_or_missing_clip_says_so()
    {
        using var content = new ContentFolder()
            .File("animation/Walker.anim.json", """
                {
                  "clips": {
                    "walk": { "length": 1, "tracks": [ { "path": "Leg", "property": "rotation", "keys": [[0, 0, 0, 0], [2, 30, 0, 0]] } ] }
                  }
                }
                """)
            .File("animation/Good.anim.json", """{ "clips": { "wave": { "length": 1, "tracks": [] } } }""")
            .Prefab("Walker", """{ "name": "Walker", "components": [ { "type": "ClipPlayer", "animations": "animation/Walker", "clip": "animation/Walker#walk" } ] }""")
            .Prefab("Waver", """{ "name": "Waver", "components": [ { "type": "ClipPlayer", "clip": "animation/Good#wve" } ] }""");

        var errors = ContentChecker.Check(content.Root, content.Registry, content.Layers).Errors.Select(e => e.ToString()).ToList();

        // The second key sits at 2 s in a clip of length 1, so keys[1][0], the time, is out of
        // range.
        Assert.Contains("animation/Walker.anim.json:3: $.clips.walk.tracks[0].keys[1][0]: expected a number from 0 to 1 seconds (within the clip's length), got 2", errors);
        // One mistake shows twice: in the animation file itself and at the prefab field that names
        // it. Only the start of the line is compared, which leaves the rest of the message free to
        // change.
        Assert.Contains(errors, e => e.StartsWith("prefabs/Walker.prefab.json:1: $.components[0].animations: expected a readable animation file (1 mistake(s) in animation/Walker.anim.json", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("prefabs/Waver.prefab.json:1: $.components[0].clip: expected a clip of animation/Good (wave; \"wve\" is not one)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_clean_folder_has_no_errors_and_a_missing_folder_is_one()
    {
        using var content = new ContentFolder().Scene("Good", """{ "nodes": [ { "name": "A" } ] }""");

        Assert.Empty(ContentChecker.CheckAll(content.Root, content.Registry));
        // A missing folder comes back as a single error, not as an exception.
        var missing = Assert.Single(ContentChecker.CheckAll(Path.Combine(content.Root, "nope"), content.Registry));
        Assert.Contains("does not exist", missing.Message);
    }
}
