/*
 * Checks the path from scene JSON to built nodes, using one large scene, Yard, that mixes value
 * kinds, reference forms and an event. The first test loads it directly and compares fields and
 * node properties with the text. The second loads the same scene through a headless engine and
 * watches activation reach a nested node. The last uses a small scene of its own to check a custom
 * converter, both when it accepts a value and when it refuses one.
 */
using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Content;

public class SceneReadingTests
{
    /// <summary>
    /// The tests depend on details of this layout: Level1 starts inactive, its crane refers to
    /// nodes that appear later in the text, and Hook carries a second LdCrane whose references
    /// start from Hook instead of Level1. Changing a name, an id or the nesting breaks the paths
    /// asserted below.
    /// </summary>
    private const string Yard = """
        // Comments and trailing commas are allowed.
        {
          "name": "Yard",
          "nodes": [
            {
              "name": "Level1",
              "active": false,
              "components": [
                {
                  "type": "LdCrane",
                  "speed": 2.5, "count": -3, "big": 9000000000, "precise": 0.125, "loud": true, "label": "crane",
                  "mode": "Lift", "sides": "Left, Right",
                  "size": [1, 2], "offset": [1, 2, 3], "color": [0.1, 0.2, 0.3, 1], "tilt": [0, 90, 0],
                  "tint": "#ff8000", "rgb": [0.5, 0.25, 1], "limits": { "min": -10, "max": 45 },
                  "optional": null, "Reach": 12, "Enabled": false,
                  "target": "Crane/Hook",
                  "hook": "#hook",
                  "anyPart": "Crane/Hook:LdHook",
                  "stops": ["/Depot", "Crane", "#hook"],
                  "steps": [1, 2, 3],
                  "hooks": ["#hook", null],
                  "objective": [
                    { "Statement": "Lift the pipe", "count": 2,
                      "onComplete": [ { "target": "/Depot", "method": "SetActive", "arg": false } ] },
                  ],
                },
              ],
              "children": [
                {
                  "name": "Crane", "tag": "Machine", "layer": "Pickable", "static": true,
                  "transform": { "position": [1, 2, 3], "rotation": [350, 270, 10], "scale": [2, 2, 2] },
                  "children": [
                    { "name": "Hook", "id": "hook", "layer": 3,
                      "components": [ { "type": "LdHook", "length": 4 }, { "type": "LdCrane", "target": "../..", "hook": "." } ] },
                  ],
                },
              ],
            },
            { "name": "Depot" },
          ],
        }
        """;

    [Fact]
    public void Every_value_kind_and_reference_form_reads_into_the_built_nodes()
    {
        using var content = new ContentFolder().Scene("Yard", Yard);

        var roots = content.Load("Yard");

        Assert.Equal(["Level1", "Depot"], roots.Select(r => r.Name));
        var level = roots[0];
        var depot = roots[1];
        var crane = level.Find("Crane")!;
        var hookNode = level.Find("Crane/Hook")!;
        var hook = hookNode.GetComponent<LdHook>()!;
        var c = level.GetComponent<LdCrane>()!;

        Assert.False(level.ActiveSelf);
        Assert.True(depot.ActiveSelf);
        Assert.Equal("Machine", crane.Tag);
        // The layer is written by name here, "Pickable", and comes out as number 8; Hook below
        // gives its layer directly as a number.
        Assert.Equal(8, crane.Layer);
        Assert.True(crane.IsStatic);
        Assert.Equal(3, hookNode.Layer);
        Assert.Equal("hook", hookNode.Id);
        // Level1 has no tag in the JSON, so it must get the default one.
        Assert.Equal(Node.UntaggedTag, level.Tag);
        Assert.Equal(new Vector3(1, 2, 3), crane.LocalPosition);
        // Angles come back as written, in degrees: 350 is not turned into -10.
        Assert.Equal(new Vector3(350, 270, 10), crane.LocalEulerAngles);
        Assert.Equal(new Vector3(2, 2, 2), crane.LocalScale);

        Assert.Equal(2.5f, c.speed);
        Assert.Equal(-3, c.count);
        Assert.Equal(9000000000L, c.big);
        Assert.Equal(0.125, c.precise);
        Assert.True(c.loud);
        Assert.Equal("crane", c.label);
        Assert.Equal(LdMode.Lift, c.mode);
        // A flags enum is written as names separated by commas, and the values are combined.
        Assert.Equal(LdSides.Left | LdSides.Right, c.sides);
        Assert.Equal(new Vector2(1, 2), c.size);
        Assert.Equal(new Vector3(1, 2, 3), c.offset);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 1), c.color);
        // The JSON holds Euler degrees but the field is a quaternion, so the check converts back
        // and compares to three decimals.
        Assert.Equal(90f, Euler.FromQuaternion(c.tilt).Y, 3);
        // Two hex digits per channel: ff is 255, 80 is 128 and 00 is 0.
        Assert.Equal(new LdTint(255, 128, 0), c.tint);
        Assert.Equal((0.5f, 0.25f, 1f), (c.rgb.R, c.rgb.G, c.rgb.B));
        Assert.Equal((-10f, 45f), (c.limits.min, c.limits.max));
        Assert.Null(c.optional);
        Assert.Equal(12f, c.Reach);
        Assert.False(c.Enabled);
        Assert.Equal(4f, hook.length);

        // Forward reference (the crane comes before its children), #id, relative, typed component ref.
        Assert.Same(hookNode, c.target);
        // "#hook" names a node, yet the field receives the LdHook component found on that node.
        Assert.Same(hook, c.hook);
        Assert.Same(hook, c.anyPart);
        // Three forms in one list: "/Depot" starts at the scene roots, "Crane" at the component's
        // own node, and "#hook" goes by id. The order of the JSON is kept.
        Assert.Equal([depot, crane, hookNode], c.stops);
        Assert.Equal([1, 2, 3], c.steps);
        // A null in the JSON keeps its place in the list instead of being dropped.
        Assert.Equal([hook, null], c.hooks);

        var inner = hookNode.GetComponent<LdCrane>()!;
        // From Hook, the first ".." reaches Crane and the second Level1; the "." below means Hook
        // itself.
        Assert.Same(level, inner.target);
        Assert.Same(hook, inner.hook);

        var objective = Assert.Single(c.objective);
        Assert.Equal(("Lift the pipe", 2), (objective.Statement, objective.count));
        // Depot was active above, so finding it inactive afterwards proves that the event call
        // reached it with its false argument.
        objective.onComplete.Invoke();
        Assert.False(depot.ActiveSelf);
    }

    [Fact]
    public void Built_scene_wakes_in_the_engine_with_the_values_already_set()
    {
        using var content = new ContentFolder().Scene("Yard", Yard);
        var host = new Hosting.HeadlessHost(content.Source());

        Assert.True(host.Engine.Scenes.LoadSceneNow("Yard"));

        var hook = host.Engine.Scenes.FindNode("/Level1/Crane/Hook")!;
        // The node is found although it is inactive; it is off only because its ancestor Level1
        // is, as switching Level1 on shows.
        Assert.False(hook.ActiveInHierarchy);
        Assert.Equal("Yard", host.Engine.Scenes.ActiveScene.Name);
        host.Engine.Scenes.FindNode("/Level1")!.SetActive(true);
        Assert.True(hook.ActiveInHierarchy);
        Assert.Same(host.Engine, hook.GetComponent<LdHook>()!.Engine);
    }

    [Theory]
    [InlineData("\"grey\"", null)]
    [InlineData("\"pink\"", "expected a known colour name for LdRgb, got the string \"pink\"")]
    public void A_registered_converter_reads_its_type_and_its_refusal_is_reported_with_the_path(string json, string? error)
    {
        using var content = new ContentFolder().Scene("T", $$"""{ "nodes": [ { "name": "A", "components": [ { "type": "LdCrane", "rgb": {{json}} } ] } ] }""");
        // The converter has to be added before the load. The text of its FormatException becomes
        // the middle of the reported message, after "expected" and before "for LdRgb".
        content.Registry.Converters.Add(v => v.String == "grey" ? new LdRgb(0.5f, 0.5f, 0.5f) : throw new FormatException("a known colour name"));

        if (error is null)
        {
            Assert.Equal(0.5f, content.Load("T")[0].GetComponent<LdCrane>()!.rgb.G);
            return;
        }
        var e = Assert.Single(content.Errors("T"));
        Assert.Equal(("$.nodes[0].components[0].rgb", error), (e.JsonPath, e.Message));
    }
}
