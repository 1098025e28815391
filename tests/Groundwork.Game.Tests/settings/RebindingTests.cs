using Groundwork.Game.Settings;
using Groundwork.Platform.Input;

namespace Groundwork.Game.Tests.Settings;

/// <summary>
/// Rebinding a slot: the new key takes the slot's first place; a key already held by an axis
/// read at the same time is swapped (that axis gets the slot's old key) and the outcome says so;
/// one held only by an axis never read with it (the truck's W against the excavator's) stays
/// shared; the window's keys are refused. After every case no two slots read together share a key.
/// </summary>
public sealed class RebindingTests
{
    public static TheoryData<string, int, BindingDevice, string, string[], string?, int, string[], bool> Cases() => new()
    {
        // slot (axis, direction, device), new control → the slot's controls; the axis that gave it up, its direction and its controls after; swapped?
        { "Vertical", 1, BindingDevice.Keyboard, "H", ["H", "Up"], "Horn", 1, ["W"], true },
        { "ExcvatorArm", 1, BindingDevice.Keyboard, "D", ["D"], "ExcvatorBody", 1, ["W"], true },
        { "Vertical", 1, BindingDevice.Keyboard, "S", ["S", "Up"], "Vertical", -1, ["W", "Down"], true },
        // Drop is read with the excavator too, whose boom has W: Drop gets nothing rather than a doubled W.
        { "Vertical", 1, BindingDevice.Keyboard, "Space", ["Space", "Up"], "Drop", 1, [], true },
        { "Horn", 1, BindingDevice.Keyboard, "Space", ["Space"], "Drop", 1, ["H"], true },
        { "Pause", 1, BindingDevice.Keyboard, "Tab", ["Tab", "P"], "UiNext", 1, ["Escape"], true },
        { "ExcvatorForeArm", 1, BindingDevice.Gamepad, "DPadRight", ["DPadRight"], "ExcvatorHand", 1, ["DPadUp"], true },
        // Driving and the excavator are never read together: H stays the horn's too.
        { "ExcvatorArm", 1, BindingDevice.Keyboard, "H", ["H"], "Horn", 1, ["H"], false },
        { "ExcvatorForeArm", 1, BindingDevice.Gamepad, "DPadLeft", ["DPadLeft"], "ExcvatorHand", -1, ["DPadUp"], true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_key_taken_by_an_axis_read_at_the_same_time_is_swapped_and_said(
        string axis, int direction, BindingDevice device, string control, string[] slotAfter, string? other, int otherDirection, string[] otherAfter, bool swapped)
    {
        using var rig = new SettingsRig();
        var code = device == BindingDevice.Keyboard ? (int)Enum.Parse<Key>(control) : (int)Enum.Parse<GamepadButtonId>(control);
        var outcome = ControlBindings.Rebind(rig.Engine, new BindingSlot(axis, direction, device), code);

        Assert.True(outcome.Changed, outcome.Message);
        Assert.Equal(slotAfter, Controls(rig, axis, direction, device));
        Assert.Equal(otherAfter, Controls(rig, other!, otherDirection, device));
        Assert.Equal(swapped, outcome.SwappedWith is not null);
        if (swapped)
        {
            Assert.Equal(new BindingSlot(other!, otherDirection, device), outcome.SwappedWith);
            Assert.Contains("swapped", outcome.Message);
            Assert.Contains(control + " was on", outcome.Message);
        }
        AssertNoKeyDoubled(rig);
    }

    [Theory]
    [InlineData(Key.F3)]
    [InlineData(Key.F11)]
    [InlineData(Key.F12)]
    public void The_window_keys_are_refused_and_nothing_changes(Key key)
    {
        using var rig = new SettingsRig();
        var outcome = ControlBindings.Rebind(rig.Engine, new BindingSlot("Vertical", 1, BindingDevice.Keyboard), (int)key);
        Assert.False(outcome.Changed);
        Assert.Contains("window", outcome.Message);
        Assert.Equal(["W", "Up"], rig.Keys("Vertical", 1));
        Assert.False(rig.Store.HasKey(ControlBindings.KeyOf("Vertical")));
    }

    [Fact]
    public void A_rebound_key_drives_the_axis_and_the_old_one_no_longer_does()
    {
        using var rig = new SettingsRig();
        ControlBindings.Rebind(rig.Engine, new BindingSlot("Vertical", 1, BindingDevice.Keyboard), (int)Key.H);
        rig.Engine.Input.SetBotKey(Key.H, true);
        rig.Host.Frame();
        Assert.Equal(1f, rig.Engine.Input.GetAxis("Vertical"));
        Assert.Equal(0f, rig.Engine.Input.GetAxis("Horn"));
        rig.Engine.Input.SetBotKey(Key.H, false);
        rig.Engine.Input.SetBotKey(Key.W, true);
        rig.Host.Frame();
        Assert.Equal(0f, rig.Engine.Input.GetAxis("Vertical"));
        Assert.Equal(1f, rig.Engine.Input.GetAxis("Horn"));
    }

    [Fact]
    public void Restore_defaults_brings_back_the_shipped_bindings_and_removes_the_saved_ones()
    {
        using var rig = new SettingsRig();
        ControlBindings.Rebind(rig.Engine, new BindingSlot("Vertical", 1, BindingDevice.Keyboard), (int)Key.H);
        ControlBindings.Tune(rig.Engine, "ExcvatorArm", 0.4f, 2f);
        ControlBindings.RestoreDefaults(rig.Engine);
        Assert.Equal(["W", "Up"], rig.Keys("Vertical", 1));
        Assert.Equal(["H"], rig.Keys("Horn", 1));
        Assert.Null(rig.Binding("ExcvatorArm").DeadZone);
        Assert.Equal(1f, rig.Binding("ExcvatorArm").Sensitivity);
        Assert.DoesNotContain(rig.Engine.Input.ShippedBindings.Axes, a => rig.Store.HasKey(ControlBindings.KeyOf(a.Name)));
    }

    private static string[] Controls(SettingsRig rig, string axis, int direction, BindingDevice device) =>
        device == BindingDevice.Keyboard ? rig.Keys(axis, direction) : rig.Buttons(axis, direction);

    private static void AssertNoKeyDoubled(SettingsRig rig)
    {
        var slots = new List<(BindingSlot Slot, int Code)>();
        foreach (var b in rig.Engine.Input.Bindings.Axes)
            foreach (var direction in new[] { 1, -1 })
                foreach (var device in new[] { BindingDevice.Keyboard, BindingDevice.Gamepad })
                    foreach (var code in ControlBindings.Codes(b, direction, device))
                        slots.Add((new BindingSlot(b.Name, direction, device), code));
        foreach (var a in slots)
            foreach (var b in slots)
            {
                if (a.Slot == b.Slot || a.Code != b.Code || a.Slot.Device != b.Slot.Device) continue;
                var together = ControlSection.ReadTogether(ControlSection.Of(a.Slot.Axis)!, ControlSection.Of(b.Slot.Axis)!);
                Assert.False(together, $"{a.Slot} and {b.Slot} both have {ControlBindings.NameOf(a.Code, a.Slot.Device)}");
            }
    }
}
