/*
 * Checks that prefabs are copied into scenes and into code as separate instances, each with its
 * own references, overrides and event targets. Yard supplies the content for both tests: a crane
 * prefab that nests a magnet prefab, and a scene that places the crane twice. The first test loads
 * the scene and compares the plain instance with the overridden one. The second builds instances
 * straight from the content source, without a scene.
 */
using System.Numerics;

namespace Groundwork.Platform.Tests.Content;

public class PrefabTests
{
    /// <summary>
    /// The id "hook" ends up in the scene twice, once per crane, so the prefab's "#hook" can only
    /// work if ids are looked up inside the instance. Override keys are a node path from the
    /// instance root, then a colon and a component type; an empty path, as in ":LdCrane", means the
    /// root itself, and a key without a colon changes the node.
    /// </summary>
    private static ContentFolder Yard() => new ContentFolder()
        .Prefab("machines/Crane", """
            { "name": "Crane", "id": "root",
              "components": [ { "type": "LdCrane", "speed": 1, "hook": "#hook", "target": "Arm",
                                "onDone": [ { "target": "#hook", "type": "LdHook", "method": "TakeInt", "arg": 1 } ] } ],
              "children": [
                { "name": "Arm", "transform": { "position": [0, 3, 0], "rotation": [0, 0, 30] },
                  "children": [ { "name": "Hook", "id": "hook", "components": [ { "type": "LdHook", "length": 2 } ] } ] },
                { "prefab": "parts/Magnet" },
              ] }
            """)
        .Prefab("parts/Magnet", """{ "name": "Magnet", "components": [ { "type": "LdMagnet", "strength": 1 } ] }""")
        .Scene("Yard", """
            { "nodes": [ { "name": "Level", "children": [
                { "prefab": "machines/Crane", "name": "CraneA", "id": "a", "transform": { "position": [5, 0, 0] } },
                { "prefab": "machines/Crane", "name": "CraneB", "active": false,
                  "overrides": {
                    ":LdCrane": { "speed": 3, "target": "../CraneA" },
                    "Arm/Hook:LdHook": { "length": 9 },
                    "Arm": { "active": false, "transform": { "position": [0, 1, 0] } },
                    "Magnet:LdMagnet": { "strength": 5 },
                  },
                  "children": [ { "name": "Extra", "components": [ { "type": "LdHook" } ] } ] },
                { "name": "Controller", "components": [ { "type": "LdCrane", "hook": "#a/Arm/Hook" } ] },
            ] } ] }
            """);

    [Fact]
    public void Each_instance_gets_the_prefab_values_and_its_own_overrides()
    {
        using var content = Yard();

        var level = content.Load("Yard")[0];
        var a = level.Find("CraneA")!;
        var b = level.Find("CraneB")!;
        var craneA = a.GetComponent<LdCrane>()!;
        var craneB = b.GetComponent<LdCrane>()!;
        var hookA = a.Find("Arm/Hook")!.GetComponent<LdHook>()!;
        var hookB = b.Find("Arm/Hook")!.GetComponent<LdHook>()!;

        // Instance root properties.
        Assert.Equal("a", a.Id);
        Assert.Equal(new Vector3(5, 0, 0), a.LocalPosition);
        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);

        // Prefab values; ids resolve inside each instance.
        Assert.Equal(1f, craneA.speed);
        Assert.Same(hookA, craneA.hook);
        Assert.Same(a.Find("Arm"), craneA.target);
        Assert.Equal(2f, hookA.length);
        Assert.Equal(1f, a.Find("Magnet")!.GetComponent<LdMagnet>()!.strength);
        // CraneB overrides speed and target on this component but not hook, so hook must still
        // come from the prefab and point into CraneB's own arm.
        Assert.Same(hookB, craneB.hook);

        // Overrides: fields (the rest kept), node properties (per transform key), a nested prefab's component.
        Assert.Equal(3f, craneB.speed);
        // The path starts at CraneB's node: ".." goes up to Level, then down to CraneA. An
        // override can therefore point outside its instance.
        Assert.Same(a, craneB.target);
        Assert.Equal(9f, hookB.length);
        var armB = b.Find("Arm")!;
        Assert.False(armB.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 0), armB.LocalPosition);
        // The override gives only a position, so the prefab's 30 degree rotation has to survive
        // while the height drops from 3 to 1.
        Assert.Equal(30f, armB.LocalEulerAngles.Z, 3);
        Assert.Equal(5f, b.Find("Magnet")!.GetComponent<LdMagnet>()!.strength);
        Assert.NotNull(b.Find("Extra")!.GetComponent<LdHook>());

        // Event calls bound inside each instance.
        craneB.onDone.Invoke();
        // Both cranes carry the same prefab event, so the empty list on hookA is what shows that
        // the call was bound to CraneB's hook alone.
        Assert.Equal(["int 1"], hookB.Calls);
        Assert.Empty(hookA.Calls);

        // A scene id followed by a path into an instance.
        Assert.Same(hookA, level.Find("Controller")!.GetComponent<LdCrane>()!.hook);
    }

    [Fact]
    public void Instantiating_a_prefab_in_code_builds_a_fresh_detached_copy_each_time()
    {
        using var content = Yard();
        var source = content.Source();

        var first = source.InstantiatePrefab("machines/Crane");
        var second = source.InstantiatePrefab("machines/Crane");

        Assert.NotSame(first, second);
        // A copy made in code belongs to no parent and no scene until the caller places it, yet
        // its inner references are already resolved.
        Assert.Null(first.Parent);
        Assert.Null(first.Scene);
        Assert.Same(first.Find("Arm/Hook")!.GetComponent<LdHook>(), first.GetComponent<LdCrane>()!.hook);
        Assert.Same(second.Find("Arm/Hook")!.GetComponent<LdHook>(), second.GetComponent<LdCrane>()!.hook);
        var ex = Assert.Throws<Groundwork.Platform.Content.LevelDataException>(() => source.InstantiatePrefab("machines/Nope"));
        Assert.Contains("prefab 'machines/Nope' not found", ex.Message);
    }
}
