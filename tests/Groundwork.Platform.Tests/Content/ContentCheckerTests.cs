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

        Assert.Equal(6, result.FileCount);
        Assert.Equal(
            [
                "input/bindings.json:1: $.axes.Boom: duplicate key 'Boom' (first given on line 1)",
                "prefabs/kits/Unused.prefab.json:1: $.components[0].strenght: LdMagnet has no field or settable property 'strenght'; did you mean 'strength'? (its fields: Enabled, strength)",
                "scenes/Bad.scene.json:1: $.nodes[0].components[0].length: expected a number, got true",
            ],
            result.Errors.Select(e => e.ToString()).Order());
    }

    [Fact]
    public void A_clean_folder_has_no_errors_and_a_missing_folder_is_one()
    {
        using var content = new ContentFolder().Scene("Good", """{ "nodes": [ { "name": "A" } ] }""");

        Assert.Empty(ContentChecker.CheckAll(content.Root, content.Registry));
        var missing = Assert.Single(ContentChecker.CheckAll(Path.Combine(content.Root, "nope"), content.Registry));
        Assert.Contains("does not exist", missing.Message);
    }
}
