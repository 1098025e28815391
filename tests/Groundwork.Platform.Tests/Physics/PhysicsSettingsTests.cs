using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.TestSupport;

namespace Groundwork.Platform.Tests.Physics;

public class PhysicsSettingsTests
{
    [Fact]
    public void Shipped_settings_load_and_name_the_game_layers()
    {
        var path = RepositoryPaths.ContentFile("physics.json");
        var settings = PhysicsSettings.Load(path);
        var engine = new Engine();
        settings.Apply(engine);
        foreach (var name in new[] { "Ground", "Machine", "Load" }) Assert.InRange(engine.Layers.NameToLayer(name), 8, 31);
        Assert.Equal(2, engine.Layers.NameToLayer("Ignore Raycast"));
        Assert.Equal(new Vector3(0f, -9.81f, 0f), engine.Physics.Gravity);
        Assert.Equal(PhysicsWorld.DefaultSubsteps, engine.Physics.SubstepCount);
    }

    [Fact]
    public void Ignore_pairs_by_name_reach_the_layer_matrix()
    {
        var settings = PhysicsSettings.Parse("""{ "layers": { "9": "Machine", "10": "Load" }, "ignore": [["Machine", "Load"], ["Load", "Load"]] }""", "t.json");
        var engine = new Engine();
        settings.Apply(engine);
        Assert.True(engine.Physics.GetIgnoreLayerCollision(10, 9));
        Assert.True(engine.Physics.GetIgnoreLayerCollision(10, 10));
        Assert.False(engine.Physics.GetIgnoreLayerCollision(9, 9));
    }

    [Theory]
    [InlineData("[]", "$: expected an object")]
    [InlineData("{ \"gravty\": [0, -9.81, 0] }", "$.gravty: unknown setting")]
    [InlineData("{ \"layers\": { \"40\": \"X\" } }", "$.layers.40: expected a layer index 0..31")]
    [InlineData("{ \"layers\": { \"2\": \"Rays\" } }", "$.layers.2: layer 2 is the engine's \"Ignore Raycast\"")]
    [InlineData("{ \"layers\": { \"8\": \"A\", \"9\": \"A\" } }", "$.layers.9: the name \"A\" is already used")]
    [InlineData("{ \"layers\": { \"8\": 3 } }", "$.layers.8: expected a layer name")]
    [InlineData("{ \"ignore\": [[\"Default\", \"Nope\"]] }", "$.ignore[0]: no layer is named \"Nope\"")]
    [InlineData("{ \"ignore\": [\"Default\"] }", "$.ignore[0]: expected a pair of layer names")]
    [InlineData("{ \"gravity\": [0, 1e39, 0] }", "$.gravity[1]: expected a finite number")]
    [InlineData("{ \"substeps\": 0 }", "$.substeps: expected a whole number from 1 to 8")]
    [InlineData("{ \"allowSleep\": \"yes\" }", "$.allowSleep: expected true or false")]
    [InlineData("{ \"substeps\": 2, \"substeps\": 3 }", "$.substeps: given twice")]
    [InlineData("{ \"substeps\": ", "t.json: not valid JSON")]
    public void Bad_settings_name_the_file_the_path_and_what_was_expected(string json, string expected)
    {
        var ex = Assert.Throws<PhysicsSettingsException>(() => PhysicsSettings.Parse(json, "t.json"));
        Assert.Contains(expected, ex.Message);
        Assert.StartsWith("t.json: ", ex.Message);
    }
}
