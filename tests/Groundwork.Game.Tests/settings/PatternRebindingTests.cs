using Groundwork.Game.Machines;
using Groundwork.Game.Settings;
using Groundwork.Game.Shell;
using Groundwork.Platform.Input;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Settings;

/// <summary>
/// With the ISO or SAE pattern chosen, a rebinding of an excavator control is checked against
/// the keys that pattern gives the excavator (content/input/axes.json's presets), not the game's
/// own layout: the same key is taken from another joint, or from none, depending on the pattern.
/// A key chosen for a joint the pattern sets is kept for that pattern; a control kept under every
/// pattern is checked under each. Afterwards no pattern's layout has two slots read together
/// sharing a key.
/// </summary>
public sealed class PatternRebindingTests
{
    private static string ShippedAxes => Path.Combine(RepositoryPaths.Content, GameWiring.BindingsFile);

    public static TheoryData<string, string, int, string, string?, int, string[]> Cases() => new()
    {
        // pattern; slot (axis, direction), new key → the slot that gave the key up (null: none) and its keys after.
        // W is the boom's own under the keyboard layout, the arm's under ISO, the boom's other side under SAE.
        { "keyboard", "ExcvatorArm", 1, "W", null, 0, [] },
        { "iso", "ExcvatorArm", 1, "W", "ExcvatorForeArm", 1, ["K"] },
        { "sae", "ExcvatorArm", 1, "W", "ExcvatorArm", -1, ["S"] },
        // I: the arm's under the keyboard layout and SAE, the boom's other side under ISO.
        { "keyboard", "ExcvatorArm", 1, "I", "ExcvatorForeArm", 1, ["W"] },
        { "iso", "ExcvatorArm", 1, "I", "ExcvatorArm", -1, ["K"] },
        { "sae", "ExcvatorArm", 1, "I", "ExcvatorForeArm", 1, ["S"] },
        // Swing keeps A / D in every pattern; the key it takes comes from whichever joint has it there.
        { "keyboard", "ExcvatorBody", 1, "S", "ExcvatorArm", -1, ["D"] },
        { "iso", "ExcvatorBody", 1, "S", "ExcvatorForeArm", -1, ["D"] },
        { "sae", "ExcvatorBody", 1, "S", "ExcvatorArm", 1, ["D"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_key_is_taken_from_the_joint_that_has_it_under_the_chosen_pattern(
        string pattern, string axis, int direction, string key, string? holder, int holderDirection, string[] holderAfter)
    {
        using var rig = new SettingsRig(axesFile: ShippedAxes);
        GameSettings.ControlPattern = pattern;
        var slot = new BindingSlot(axis, direction, BindingDevice.Keyboard);

        var outcome = ControlBindings.Rebind(rig.Engine, slot, (int)Enum.Parse<Key>(key));

        var working = Working(rig);
        if (holder is null)
        {
            Assert.False(outcome.Changed, outcome.Message);
            Assert.Contains("already there", outcome.Message);
        }
        else
        {
            Assert.True(outcome.Changed, outcome.Message);
            Assert.Equal(new BindingSlot(holder, holderDirection, BindingDevice.Keyboard), outcome.SwappedWith);
            Assert.Equal(holderAfter, KeysOf(working, holder, holderDirection));
        }
        Assert.Equal(key, KeysOf(working, axis, direction)[0]);
        AssertNothingDoubledUnderAnyPattern(rig);
    }

    [Fact]
    public void A_key_chosen_under_a_pattern_is_kept_for_that_pattern_and_the_others_keep_their_layouts()
    {
        using var rig = new SettingsRig(axesFile: ShippedAxes);
        GameSettings.ControlPattern = "iso";
        ControlBindings.Rebind(rig.Engine, new BindingSlot("ExcvatorArm", 1, BindingDevice.Keyboard), (int)Key.U);
        Assert.Equal(["U"], KeysOf(Working(rig), "ExcvatorArm", 1));
        // The boom's other side keeps ISO's key, not the keyboard layout's S (which is the arm's under ISO).
        Assert.Equal(["I"], KeysOf(Working(rig), "ExcvatorArm", -1));
        Assert.True(rig.Store.HasKey(ControlBindings.KeyOf(ControlPattern.Iso, "ExcvatorArm")));
        AssertNothingDoubled(Working(rig));

        foreach (var other in new[] { "keyboard", "sae" })
        {
            GameSettings.ControlPattern = other;
            Assert.DoesNotContain("U", KeysOf(Working(rig), "ExcvatorArm", 1));
            AssertNothingDoubled(Working(rig));
        }
        GameSettings.ControlPattern = "iso";
        Assert.Equal(["U"], KeysOf(Working(rig), "ExcvatorArm", 1));

        ControlBindings.RestoreDefaults(rig.Engine);
        Assert.Equal(["K"], KeysOf(Working(rig), "ExcvatorArm", 1));
        Assert.False(rig.Store.HasKey(ControlBindings.KeyOf(ControlPattern.Iso, "ExcvatorArm")));
    }

    [Fact]
    public void A_machine_button_taken_from_an_excavator_joint_under_a_pattern_leaves_the_other_machines_alone()
    {
        using var rig = new SettingsRig(axesFile: ShippedAxes);
        GameSettings.ControlPattern = "iso";
        // K is the boom's under ISO, the arm's under the keyboard layout.
        var outcome = ControlBindings.Rebind(rig.Engine, new BindingSlot("CabView", 1, BindingDevice.Keyboard), (int)Key.K);
        Assert.True(outcome.Changed, outcome.Message);
        Assert.Equal(new BindingSlot("ExcvatorArm", 1, BindingDevice.Keyboard), outcome.SwappedWith);
        Assert.DoesNotContain("K", KeysOf(Working(rig), "ExcvatorArm", 1));
        // The cab view is the same button under every pattern, so no pattern's layout may keep K elsewhere.
        AssertNothingDoubledUnderAnyPattern(rig);
        GameSettings.ControlPattern = "keyboard";
        Assert.DoesNotContain("K", KeysOf(Working(rig), "ExcvatorForeArm", -1));
    }

    private static void AssertNothingDoubledUnderAnyPattern(SettingsRig rig)
    {
        var chosen = GameSettings.ControlPattern;
        foreach (var pattern in GameSettings.ControlPatterns)
        {
            GameSettings.ControlPattern = pattern;
            AssertNothingDoubled(Working(rig));
        }
        GameSettings.ControlPattern = chosen;
    }

    // The bindings an excavator in WORK reads, as ExcavatorControlMode lays them.
    private static InputBindings Working(SettingsRig rig) =>
        ControlBindings.Layered(rig.Engine, rig.Engine.Input.Bindings, ExcavatorSettings.Pattern, false);

    private static string[] KeysOf(InputBindings bindings, string axis, int direction) =>
        [.. ControlBindings.Codes(bindings.Find(axis)!, direction, BindingDevice.Keyboard).Select(k => ((Key)k).ToString())];

    private static void AssertNothingDoubled(InputBindings bindings)
    {
        var excavators = ControlSection.Of("ExcvatorArm")!;
        var slots = new List<(string Axis, int Direction, int Code)>();
        foreach (var b in bindings.Axes)
        {
            if (ControlSection.Of(b.Name) is not { } section || !ControlSection.ReadTogether(section, excavators)) continue;
            foreach (var direction in new[] { 1, -1 })
                foreach (var code in ControlBindings.Codes(b, direction, BindingDevice.Keyboard))
                    slots.Add((b.Name, direction, code));
        }
        foreach (var a in slots)
            foreach (var b in slots)
            {
                if ((a.Axis, a.Direction) == (b.Axis, b.Direction) || a.Code != b.Code) continue;
                if (!ControlSection.ReadTogether(ControlSection.Of(a.Axis)!, ControlSection.Of(b.Axis)!)) continue;
                Assert.Fail($"{a.Axis} {a.Direction:+0;-0} and {b.Axis} {b.Direction:+0;-0} both have {(Key)a.Code}");
            }
    }
}
