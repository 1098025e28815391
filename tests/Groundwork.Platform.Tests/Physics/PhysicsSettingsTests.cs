/*
 * Tests reading physics settings from JSON and applying them to an engine. The path under test has
 * two stages: layer names can be set on the engine at once, while the world's own settings go
 * through a ConfigurePhysics callback. The tests cover the shipped file, ignore pairs given by
 * layer name, and the exact error text for damaged input.
 */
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
        // As the boot applies them: the names now, the world (and its warm-up) when something uses physics.
        settings.NameLayers(engine.Layers);
        engine.ConfigurePhysics(world => settings.Apply(engine.Layers, world));
        // Must come before any use of engine.Physics, since reading that property brings the world
        // into being. It shows that registering the callback does not.
        Assert.False(engine.HasPhysics);
        // Game layers have to land in 8 to 31; the lower indices include the engine's own names,
        // such as layer 2 checked below.
        foreach (var name in new[] { "Ground", "Machine", "Load" }) Assert.InRange(engine.Layers.NameToLayer(name), 8, 31);
        Assert.Equal(2, engine.Layers.NameToLayer("Ignore Raycast"));
        // This first access creates the world, so the gravity and substeps seen here have come
        // through the deferred callback.
        Assert.Equal(new Vector3(0f, -9.81f, 0f), engine.Physics.Gravity);
        Assert.Equal(PhysicsWorld.DefaultSubsteps, engine.Physics.SubstepCount);
    }

    [Fact]
    public void Ignore_pairs_by_name_reach_the_layer_matrix()
    {
        // One pair joins two different layers and the other names the same layer twice, which
        // stops Load from colliding with itself.
        var settings = PhysicsSettings.Parse("""{ "layers": { "9": "Machine", "10": "Load" }, "ignore": [["Machine", "Load"], ["Load", "Load"]] }""", "t.json");
        var engine = new Engine();
        // Touching the property creates the world first, so the callback has to act on an existing
        // world, the opposite order to the test above.
        _ = engine.Physics; // settings applied to a world that exists already
        engine.ConfigurePhysics(world => settings.Apply(engine.Layers, world));
        // Asked as (10, 9) although the file says Machine, Load, that is (9, 10): the matrix is
        // symmetric.
        Assert.True(engine.Physics.GetIgnoreLayerCollision(10, 9));
        Assert.True(engine.Physics.GetIgnoreLayerCollision(10, 10));
        // Layer 9 against itself was not listed, so naming a layer in one pair must not switch off
        // its other collisions.
        Assert.False(engine.Physics.GetIgnoreLayerCollision(9, 9));
    }

    // Each damaged file gives this first error: file:line: $.path: what was expected.
    [Theory]
    [InlineData("[]", "t.json:1: $: expected an object of physics settings, got an array of 0")]
    [InlineData("{\n  \"gravty\": [0, -9.81, 0]\n}", "t.json:2: $.gravty: unknown key 'gravty'; did you mean 'gravity'? (keys: layers, ignore, gravity, substeps, allowSleep, multiThreaded)")]
    [InlineData("{ \"layers\": { \"40\": \"X\" } }", "t.json:1: $.layers['40']: expected a layer index 0..31 as the key, got '40'")]
    [InlineData("{ \"layers\": { \"2\": \"Rays\" } }", "t.json:1: $.layers['2']: layer 2 is the engine's \"Ignore Raycast\" and cannot be renamed")]
    [InlineData("{ \"layers\": { \"8\": \"A\", \"9\": \"A\" } }", "t.json:1: $.layers['9']: the name \"A\" is already used by another layer")]
    [InlineData("{ \"layers\": { \"8\": \"Water\" } }", "t.json:1: $.layers['8']: the name \"Water\" is already used by another layer")]
    [InlineData("{ \"layers\": { \"8\": 3 } }", "t.json:1: $.layers['8']: expected a layer name, got the number 3")]
    [InlineData("{ \"layers\": { \"8\": \"Machine\" }, \"ignore\": [[\"Default\", \"Machin\"]] }", "t.json:1: $.ignore[0][1]: expected a layer name, got \"Machin\"; did you mean 'Machine'?")]
    [InlineData("{ \"ignore\": [[\"Default\", \"Nope\"]] }", "t.json:1: $.ignore[0][1]: expected a layer name (Default, TransparentFX, Ignore Raycast, Water, UI), got \"Nope\"")]
    [InlineData("{ \"ignore\": [\"Default\"] }", "t.json:1: $.ignore[0]: expected a pair of layer names like [\"Machine\", \"Load\"], got the string \"Default\"")]
    [InlineData("{ \"gravity\": [0, 1e39, 0] }", "t.json:1: $.gravity[1]: expected a number from -1000 to 1000 m/s², got 1e39")]
    [InlineData("{ \"gravity\": [0, -9.81] }", "t.json:1: $.gravity: expected three numbers [x, y, z], got an array of 2")]
    [InlineData("{ \"substeps\": 0 }", "t.json:1: $.substeps: expected a whole number from 1 to 8, got the number 0")]
    [InlineData("{ \"substeps\": 2.0 }", "t.json:1: $.substeps: expected a whole number from 1 to 8, got the number 2.0")]
    [InlineData("{ \"allowSleep\": \"yes\" }", "t.json:1: $.allowSleep: expected true or false, got the string \"yes\"")]
    [InlineData("{ \"substeps\": 2,\n  \"substeps\": 3 }", "t.json:2: $.substeps: duplicate key 'substeps' (first given on line 1)")]
    [InlineData("{ \"substeps\": ", "t.json:1: $: malformed JSON: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed.")]
    [InlineData("", "t.json:1: $: the file is empty; expected a JSON object")]
    public void Bad_settings_name_the_file_the_line_the_path_and_what_was_expected(string json, string expected)
    {
        // Parse takes the file name only to label its errors; nothing is read from disk here.
        var ex = Assert.Throws<PhysicsSettingsException>(() => PhysicsSettings.Parse(json, "t.json"));
        // Only the first error is compared, as a file may yield more. The text follows the input's
        // own spelling: 2.0 is refused as a whole number and quoted as 2.0, and 1e39, too large
        // for a float, is still quoted as written. A key on the second line is reported as
        // t.json:2.
        Assert.Equal(expected, ex.Errors[0].ToString());
        // The exception's message must open with that same error, so someone who sees only the
        // message still gets file, line and path.
        Assert.StartsWith(expected, ex.Message);
    }
}
