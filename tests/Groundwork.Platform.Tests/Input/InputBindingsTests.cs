/*
 * Checks how InputBindings turns JSON text into axes and presets, and how it reports mistakes.
 * Most tests parse a short text and look at the axes or at the errors carried by
 * InputBindingsException. The error texts are compared word for word, so a change to the parser's
 * wording, key lists or suggestions must be matched here. The last test loads the shipped axes
 * file instead and checks the rules its content must keep.
 */
using Groundwork.Platform.Input;
using Groundwork.TestSupport;

namespace Groundwork.Platform.Tests.Input;

public class InputBindingsTests
{
    // Each damaged file gives this first error: file:line: $.path: what was expected.
    [Theory]
    [InlineData("""{ "axes": [ { "name": "H", "positive": ["Dee"] } ] }""", "t.json:1: $.axes[0].positive[0]: expected a key name such as \"A\", \"Left\", \"Seven\" or a Raylib key number, got \"Dee\"")]
    [InlineData("""{ "axes": [ { "name": "H", "positive": ["Rigth"] } ] }""", "t.json:1: $.axes[0].positive[0]: expected a key name such as \"A\", \"Left\", \"Seven\" or a Raylib key number, got \"Rigth\"; did you mean 'Right'?")]
    [InlineData("""{ "axes": [ { "name": "H", "positive": [999] } ] }""", "t.json:1: $.axes[0].positive[0]: 999 is not a Raylib key number")]
    [InlineData("""{ "axes": [ { "name": "H", "positive": ["65"] } ] }""", "t.json:1: $.axes[0].positive[0]: expected a key name such as \"A\", \"Left\", \"Seven\" or a Raylib key number, got \"65\"")]
    [InlineData("""{ "axes": [ { "name": "H", "gamepad": [{ "axis": "LeftZ" }] } ] }""", "t.json:1: $.axes[0].gamepad[0].axis: expected a gamepad axis, got \"LeftZ\"; did you mean 'LeftX'?")]
    [InlineData("""{ "axes": [ { "name": "H", "gamepad": [{ "invert": true }] } ] }""", "t.json:1: $.axes[0].gamepad[0]: missing \"axis\": a gamepad axis (LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger)")]
    [InlineData("""{ "axes": [ { "name": "H", "gamepad": [{ "axis": "LeftX", "invert": 1 }] } ] }""", "t.json:1: $.axes[0].gamepad[0].invert: expected true or false, got the number 1")]
    [InlineData("""{ "axes": [ { "name": "H", "negativeButtons": ["Triangle"] } ] }""", "t.json:1: $.axes[0].negativeButtons[0]: expected a gamepad button name (DPadUp, DPadRight, DPadDown, DPadLeft, Y, B, A, X, LeftBumper, LeftTriggerButton, RightBumper, RightTriggerButton, Back, Guide, Start, LeftThumb, RightThumb), got \"Triangle\"")]
    [InlineData("{ \"axes\": [\n  { \"name\": \"H\" },\n  { \"name\": \"H\" }\n] }", "t.json:3: $.axes[1].name: axis 'H' is defined twice (first on line 2)")]
    [InlineData("""{ "axes": [ { "positive": ["A"] } ] }""", "t.json:1: $.axes[0]: missing \"name\": the axis name")]
    [InlineData("""{ "axes": [ { "name": " " } ] }""", "t.json:1: $.axes[0].name: expected an axis name, got an empty string")]
    [InlineData("{ \"axes\": [\n  { \"name\": \"H\",\n    \"postive\": [\"A\"] } ] }", "t.json:3: $.axes[0].postive: unknown key 'postive'; did you mean 'positive'? (keys: name, positive, negative, positiveButtons, negativeButtons, gamepad, mouseWheel, deadZone)")]
    [InlineData("""{ "axes": [ { "name": "H", "mouseWheel": "up" } ] }""", "t.json:1: $.axes[0].mouseWheel: expected a number from -1000000 to 1000000, got the string \"up\"")]
    [InlineData("""{ "deadZone": 1.5, "axes": [] }""", "t.json:1: $.deadZone: expected a number from 0 to 0.9, got 1.5")]
    [InlineData("""{ "deadZone": 0.6, "outerDeadZone": 0.5, "axes": [] }""", "t.json:1: $.outerDeadZone: deadZone (0.6) plus outerDeadZone (0.5) must stay below 1")]
    [InlineData("""{ "axis": [] }""", "t.json:1: $.axis: unknown key 'axis'; did you mean 'axes'? (keys: deadZone, outerDeadZone, axes, presets)")]
    [InlineData("{ \"axes\": [ { \"name\": \"Boom\" } ],\n  \"presets\": { \"iso\": [ { \"name\": \"Bom\", \"positive\": [\"K\"] } ] } }", "t.json:2: $.presets.iso: preset 'iso' rebinds axis 'Bom', which the \"axes\" list does not have; did you mean 'Boom'?")]
    [InlineData("""{ "axes": [ { "name": "Boom" } ], "presets": { "iso": [ { "name": "Boom", "positive": ["Kay"] } ] } }""", "t.json:1: $.presets.iso[0].positive[0]: expected a key name such as \"A\", \"Left\", \"Seven\" or a Raylib key number, got \"Kay\"")]
    [InlineData("""{ "axes": [ { "name": "Boom" } ], "presets": [] }""", "t.json:1: $.presets: expected an object of presets { \"name\": [axes] }, got an array of 0")]
    [InlineData("""{ }""", "t.json:1: $: missing \"axes\": an array of axes")]
    [InlineData("""[ 1 ]""", "t.json:1: $: expected an object with \"axes\", got an array of 1")]
    [InlineData("{ \"axes\": [\n", "t.json:2: $.axes: malformed JSON: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed.")]
    [InlineData("""{ "axes": [], "axes": [] }""", "t.json:1: $.axes: duplicate key 'axes' (first given on line 1)")]
    public void Bad_bindings_name_the_file_the_line_the_path_and_what_was_expected(string json, string expected)
    {
        var ex = Assert.Throws<InputBindingsException>(() => InputBindings.Parse(json, "t.json"));
        // The first error is compared whole, so a missing or an unwanted "did you mean" fails too:
        // "Rigth" must suggest Right, while "Dee" must suggest nothing.
        Assert.Equal(expected, ex.Errors[0].ToString());
        // The message opens with the same text, and further errors may follow it.
        Assert.StartsWith(expected, ex.Message);
    }

    [Fact]
    public void Every_mistake_of_the_file_is_listed()
    {
        var ex = Assert.Throws<InputBindingsException>(() => InputBindings.Parse("""
            { "axes": [
                { "name": "H", "positive": ["Nope"] },
                { "name": "V", "negativeButtons": ["Nope"] }
            ] }
            """, "t.json"));
        Assert.Equal([("$.axes[0].positive[0]", 2), ("$.axes[1].negativeButtons[0]", 3)], ex.Errors.Select(e => (e.JsonPath, e.Line)));
    }

    [Fact]
    public void A_preset_replaces_the_axes_it_names_and_keeps_the_rest_and_the_presets()
    {
        // Each preset rebinds a different axis, so the effect of one can be told from the other
        // when both are applied.
        var b = InputBindings.Parse("""
            { "axes": [ { "name": "Boom", "positive": ["W"] }, { "name": "Swing", "positive": ["D"] } ],
              "presets": { "iso": [ { "name": "Boom", "positive": ["K"], "gamepad": [{ "axis": "RightY" }] } ],
                           "camera": [ { "name": "Swing", "positive": ["E"] } ] } }
            """, "t");
        // WithPreset returns a new set of bindings and leaves the one it is called on as it was.
        var iso = b.WithPreset("iso");
        Assert.Equal([(int)Key.K], iso.Axes.Single(a => a.Name == "Boom").PositiveKeys);
        Assert.Equal(GamepadAxisId.RightY, Assert.Single(iso.Axes.Single(a => a.Name == "Boom").GamepadAxes).Axis);
        // An axis the preset does not name is the very same object in both sets, so changing it
        // through one would show in the other.
        Assert.Same(b.Axes.Single(a => a.Name == "Swing"), iso.Axes.Single(a => a.Name == "Swing"));
        Assert.Equal(["Boom", "Swing"], iso.Axes.Select(a => a.Name)); // order kept
        // This works because the result of the first preset still carries the presets. Boom keeps
        // K from "iso" while Swing changes from D to E.
        var both = iso.WithPreset("camera");
        Assert.Equal([(int)Key.K], both.Axes.Single(a => a.Name == "Boom").PositiveKeys);
        Assert.Equal([(int)Key.E], both.Axes.Single(a => a.Name == "Swing").PositiveKeys);
        Assert.Equal([(int)Key.W], b.Axes.Single(a => a.Name == "Boom").PositiveKeys); // the original is untouched
        var ex = Assert.Throws<ArgumentException>(() => b.WithPreset("sae"));
        // The message lists the presets this text defines, in their order. Contains is used
        // because an ArgumentException can add the parameter's name to its message.
        Assert.Contains("no input preset 'sae' (the bindings have: iso, camera)", ex.Message);
    }

    [Fact]
    public void Keys_are_read_by_name_in_any_case_or_by_raylib_number()
    {
        // Mixes the three accepted forms: a name in lower case, a name as declared and a plain
        // number. They come out as 263, 55 and 56, in the order given. A negative wheel scale is
        // allowed and reverses the wheel's direction.
        var b = InputBindings.Parse("""{ "axes": [ { "name": "H", "positive": ["left", "Seven", 56], "mouseWheel": -2, "deadZone": 0.1 } ] }""", "t");
        var axis = Assert.Single(b.Axes);
        Assert.Equal([263, 55, 56], axis.PositiveKeys);
        Assert.Equal(-2f, axis.MouseWheelScale);
        Assert.Equal(0.1f, axis.DeadZone);
    }

    [Fact]
    public void Shipped_axes_file_loads_with_the_excavator_axes()
    {
        var path = RepositoryPaths.ContentFile("input/axes.json");
        var bindings = InputBindings.Load(path);
        var names = bindings.Axes.Select(a => a.Name).ToHashSet();
        // Axes are looked up by their exact text, so these spellings must match the file letter
        // for letter.
        foreach (var expected in new[] { "Horizontal", "Vertical", "ExcvatorBody", "ExcvatorArm", "ExcvatorForeArm", "ExcvatorHand" })
            Assert.Contains(expected, names);
        // A brake, the horn, the machine buttons, the drive/work toggle and the menu actions only push one way; every other axis has a key each way.
        string[] oneSided = ["Brake", "Horn", "Drop", "CabView", "HookView", "BucketView", "DriveMode", "MixerPower", "MixerUnload", "Tip", "UiNext", "Submit", "Cancel", "Pause"];
        // An axis only a preset binds (the assist's) gets its key pair there.
        var fromPresets = bindings.Presets.Values.SelectMany(p => p).ToLookup(a => a.Name);
        // A new axis in the shipped file must meet one of two conditions to pass: a key each way,
        // or a place in the one-sided list above.
        Assert.All(bindings.Axes, a =>
        {
            // An axis with a positive key of its own is judged by itself. Otherwise the preset
            // entries of that name that have a positive key stand in for it, and a name no preset
            // has gives an empty result here, not an exception.
            var bound = a.PositiveKeys.Length > 0 ? [a] : fromPresets[a.Name].Where(p => p.PositiveKeys.Length > 0).ToArray();
            // Needed because the check below passes on an empty array, which would let an axis
            // without any key through.
            Assert.True(bound.Length > 0, a.Name + " has a key in the axes or a preset");
            Assert.All(bound, b => Assert.True(b.NegativeKeys.Length > 0 || oneSided.Contains(a.Name), a.Name + " has a key pair"));
        });
        // The names and their order are both compared, so adding, removing or moving a preset in
        // the file means changing this line.
        Assert.Equal(["iso", "sae", "assist"], bindings.Presets.Keys);
    }
}
