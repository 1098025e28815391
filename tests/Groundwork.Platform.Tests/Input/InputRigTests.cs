/*
 * Checks how the engine's input turns raw device state into axis values and key events. Rig wires
 * a FakeDevice and a small set of bindings into a HeadlessHost. A test then sets the device or a
 * bot input, runs a frame so that the input is polled, and reads the result. Nothing set on the
 * device or by a bot shows before that frame, so the order of set, frame and read matters
 * throughout.
 */
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Input;

namespace Groundwork.Platform.Tests.Input;

public class InputRigTests
{
    /// <summary>
    /// The two dead zones leave a live range from 0.2 to 0.95 of the stick's travel. Zoom takes one
    /// trigger each way and half a unit per wheel notch. The comma after the last axis is accepted
    /// by the parser.
    /// </summary>
    private const string Bindings = """
        {
          "deadZone": 0.2, "outerDeadZone": 0.05,
          "axes": [
            { "name": "Horizontal", "positive": ["D", "Right"], "negative": ["A", "Left"],
              "positiveButtons": ["DPadRight"], "gamepad": [{ "axis": "LeftX" }] },
            { "name": "Vertical", "positive": ["W"], "negative": ["S"], "gamepad": [{ "axis": "LeftY", "invert": true }] },
            { "name": "Zoom", "gamepad": [{ "axis": "RightTrigger" }, { "axis": "LeftTrigger", "invert": true }], "mouseWheel": 0.5 },
          ]
        }
        """;

    private static (HeadlessHost Host, FakeDevice Device) Rig()
    {
        var host = new HeadlessHost();
        var device = new FakeDevice();
        host.Engine.Input.Device = device;
        host.Engine.Input.SetBindings(InputBindings.Parse(Bindings, "test.json"));
        // A new array holds 0, which for a trigger is half way between released and fully pressed,
        // so both are set to rest before the first poll.
        device.Axes[(int)GamepadAxisId.LeftTrigger] = -1f; // triggers rest at -1
        device.Axes[(int)GamepadAxisId.RightTrigger] = -1f;
        return (host, device);
    }

    [Theory]
    [InlineData(new Key[0], 0f)]
    [InlineData(new[] { Key.D }, 1f)]
    [InlineData(new[] { Key.A }, -1f)]
    [InlineData(new[] { Key.Left }, -1f)]
    [InlineData(new[] { Key.D, Key.Right }, 1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f)]
    public void Keys_give_exactly_plus_or_minus_one(Key[] held, float expected)
    {
        var (host, device) = Rig();
        foreach (var k in held) device.Held.Add(k);
        host.Frame();
        // Two keys for the same direction still give 1, not 2, and opposite keys cancel to 0.
        Assert.Equal(expected, host.Engine.Input.GetAxis("Horizontal"));
    }

    [Theory]
    [InlineData(0.0f, 0f)]
    [InlineData(0.2f, 0f)] // at the dead zone
    [InlineData(-0.19f, 0f)]
    [InlineData(0.2001f, 0.00013333f)] // just past it: about 0
    [InlineData(0.575f, 0.5f)] // half way through the live range
    [InlineData(-0.575f, -0.5f)]
    [InlineData(0.95f, 1f)] // within the outer zone: full
    [InlineData(1.0f, 1f)]
    [InlineData(-1.0f, -1f)]
    public void Stick_passes_the_dead_zone_and_reaches_exactly_full(float raw, float expected)
    {
        var (host, device) = Rig();
        // Past the dead zone the value is (raw - 0.2) / 0.75, so 0.575 gives 0.375 / 0.75 = 0.5.
        // From 0.95 on it is held at 1.
        device.Axes[(int)GamepadAxisId.LeftX] = raw;
        host.Frame();
        var v = host.Engine.Input.GetAxis("Horizontal");
        // Rest and full travel must be exact, while values between them may carry float error.
        if (MathF.Abs(expected) is 0f or 1f) Assert.Equal(expected, v);
        else Assert.Equal(expected, v, 1e-4f);
    }

    [Fact]
    public void Inverted_stick_and_triggers_read_as_bound()
    {
        var (host, device) = Rig();
        device.Axes[(int)GamepadAxisId.LeftY] = -1f; // stick pushed up reads -1 on the pad
        device.Axes[(int)GamepadAxisId.LeftTrigger] = 1f; // fully pressed, bound inverted
        host.Frame();
        Assert.Equal(1f, host.Engine.Input.GetAxis("Vertical"));
        // The right trigger is at rest and adds nothing, so the inverted left one gives the full
        // -1.
        Assert.Equal(-1f, host.Engine.Input.GetAxis("Zoom"));

        device.Axes[(int)GamepadAxisId.LeftTrigger] = -1f; // released triggers read 0
        host.Frame();
        Assert.Equal(0f, host.Engine.Input.GetAxis("Zoom"));
    }

    [Fact]
    public void Strongest_source_wins_and_a_disconnected_pad_counts_for_nothing()
    {
        var (host, device) = Rig();
        device.Axes[(int)GamepadAxisId.LeftX] = -0.575f;
        device.Held.Add(Key.D);
        host.Frame();
        // The stick gives -0.5 and the key 1. The larger magnitude wins, as a sum would have read
        // 0.5.
        Assert.Equal(1f, host.Engine.Input.GetAxis("Horizontal"));

        device.Held.Clear();
        device.Connected = false;
        // The button and the stick are still set on the device, so the 0 below comes from the pad
        // being disconnected.
        device.Buttons.Add(GamepadButtonId.DPadRight);
        host.Frame();
        Assert.Equal(0f, host.Engine.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Unknown_axis_reads_zero_and_is_logged_once()
    {
        var (host, _) = Rig();
        host.Frame();
        Assert.Equal(0f, host.Engine.Input.GetAxis("ExcvatorHnd"));
        Assert.Equal(0f, host.Engine.Input.GetAxis("ExcvatorHnd"));
        host.Frame();
        Assert.Equal(0f, host.Engine.Input.GetAxis("ExcvatorHnd"));
        // Three reads over two frames leave one line, so a misspelt name read every frame does not
        // flood the log.
        Assert.Single(host.LogLines, l => l.Contains("'ExcvatorHnd'"));
    }

    [Fact]
    public void Bot_axis_takes_effect_at_the_next_poll_and_holds_until_cleared()
    {
        var (host, _) = Rig();
        var input = host.Engine.Input;
        // The bindings have no such axis, which shows that a bot can drive a name that is not
        // bound.
        input.SetBotAxis("ExcvatorArm", 1f);
        Assert.Equal(0f, input.GetAxis("ExcvatorArm")); // not before the poll
        host.Frame();
        Assert.Equal(1f, input.GetAxis("ExcvatorArm"));
        host.Frames(3);
        Assert.Equal(1f, input.GetAxis("ExcvatorArm"));
        input.SetBotAxis("ExcvatorArm", -7f); // clamped
        host.Frame();
        Assert.Equal(-1f, input.GetAxis("ExcvatorArm"));
        input.ClearBotAxis("ExcvatorArm");
        host.Frame();
        Assert.Equal(0f, input.GetAxis("ExcvatorArm"));
        // NaN is refused with an exception, unlike -7 above, which is clamped to -1.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.SetBotAxis("ExcvatorArm", float.NaN));
    }

    [Fact]
    public void Bot_key_press_goes_down_for_one_frame_at_the_next_poll()
    {
        var (host, _) = Rig();
        var input = host.Engine.Input;
        // The press lasts one poll: down and held in the first frame, up in the second, and no
        // event left in the third.
        input.PressKey(55); // digit 7
        Assert.False(input.GetKeyDown(Key.Seven));
        host.Frame();
        Assert.True(input.GetKeyDown(Key.Seven));
        Assert.True(input.GetKey(55));
        Assert.False(input.GetKeyDown(Key.Eight));
        host.Frame();
        Assert.False(input.GetKey(Key.Seven));
        Assert.True(input.GetKeyUp(Key.Seven));
        host.Frame();
        Assert.False(input.GetKeyUp(Key.Seven));
    }

    [Fact]
    public void Held_key_goes_down_once()
    {
        var (host, device) = Rig();
        device.Held.Add(Key.Nine);
        host.Frame();
        Assert.True(host.Engine.Input.GetKeyDown(57));
        // The key is still held at the second poll, so GetKey stays true while the down event is
        // over.
        host.Frame();
        Assert.False(host.Engine.Input.GetKeyDown(57));
        Assert.True(host.Engine.Input.GetKey(57));
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(-4f, -1f)]
    public void Mouse_wheel_scales_into_its_axis(float notches, float expected)
    {
        var (host, device) = Rig();
        device.Wheel = notches;
        host.Frame();
        // One notch gives 1 × 0.5 = 0.5. Four notches back give -2, which is clamped to -1.
        Assert.Equal(expected, host.Engine.Input.GetAxis("Zoom"));
    }
}
