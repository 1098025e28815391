using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Input;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Tests.Input;

public class InputRigCameraInputTests
{
    private const string Bindings = """
        { "axes": [
            { "name": "CameraHorizontal", "positive": ["E"], "negative": ["Q"], "gamepad": [{ "axis": "RightX" }] },
            { "name": "CameraVertical", "positive": ["R"], "negative": ["F"], "gamepad": [{ "axis": "RightY", "invert": true }] },
            { "name": "CameraZoom", "positive": ["Z"], "negative": ["X"], "mouseWheel": 1 } ] }
        """;

    /// <summary>Keys, the right stick and the mouse, set by the test.</summary>
    private sealed class Device : IInputDevice
    {
        public readonly HashSet<Key> Held = [];
        public readonly bool[] Mouse = new bool[3];
        public Vector2 MousePosition;
        public Vector2 RightStick;
        public float Wheel;

        public void Poll(RawInputState state)
        {
            foreach (var k in Held) state.Keys[(int)k] = true;
            Mouse.CopyTo(state.MouseButtons, 0);
            state.MousePosition = MousePosition;
            state.MouseWheel = Wheel;
            state.GamepadConnected = true;
            state.GamepadAxes[(int)GamepadAxisId.RightX] = RightStick.X;
            state.GamepadAxes[(int)GamepadAxisId.RightY] = RightStick.Y;
        }
    }

    private static (HeadlessHost Host, Device Device, InputRigCameraInput Camera) Rig(bool withBindings = true)
    {
        var host = new HeadlessHost();
        var device = new Device();
        host.Engine.Input.Device = device;
        if (withBindings) host.Engine.Input.SetBindings(InputBindings.Parse(Bindings, "test.json"));
        return (host, device, new InputRigCameraInput(host.Engine));
    }

    [Theory]
    [InlineData(-1, false, 0f, 0f)]    // no button: the mouse only moves
    [InlineData(0, false, 12f, 5f)]    // left button pressed on the world: y turned to window pixels (down)
    [InlineData(0, true, 0f, 0f)]      // left button pressed on a panel: that drag is the UI's
    [InlineData(1, false, 12f, 5f)]    // right button
    [InlineData(1, true, 12f, 5f)]     // right button turns wherever it was pressed
    [InlineData(2, false, 12f, 5f)]    // middle button
    public void A_drag_turns_the_camera_unless_a_left_press_landed_on_the_ui(int button, bool onPanel, float dx, float dy)
    {
        var (host, device, camera) = Rig();
        // A panel over the left half of the screen, where the press lands when it is on the UI.
        var canvas = new Platform.Scene.Node("Canvas");
        canvas.AddComponent(new Canvas { scaleWithScreenSize = false });
        var panel = new Platform.Scene.Node("Panel");
        panel.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = new Vector2(0.5f, 1f), sizeDelta = Vector2.Zero });
        panel.AddComponent(new Image());
        panel.SetParent(canvas, false);
        host.Add(canvas);
        host.Frame();

        var start = onPanel ? new Vector2(300, 300) : new Vector2(900, 300);
        device.MousePosition = start;
        if (button >= 0) device.Mouse[button] = true;
        host.Frame();
        Assert.Equal(Vector2.Zero, camera.LookDelta); // the press itself does not move
        device.MousePosition = start + new Vector2(12, -5); // 12 right, 5 down in UI space (y up)
        host.Frame();

        Assert.Equal(new Vector2(dx, dy), camera.LookDelta);
    }

    [Theory]
    [InlineData(new[] { Key.E }, 0f, 0f, 1f, 0f)]
    [InlineData(new[] { Key.Q, Key.F }, 0f, 0f, -1f, 1f)]  // F lowers the view: the camera looks down
    [InlineData(new Key[0], 1f, 0f, 1f, 0f)]                 // right stick at full travel
    [InlineData(new Key[0], 0f, -1f, 0f, -1f)]               // stick pushed up (raw -1): looks up
    [InlineData(new Key[0], 0.1f, 0.1f, 0f, 0f)]             // inside the dead zone
    public void The_camera_axes_give_the_stick_in_window_directions(Key[] keys, float stickX, float stickY, float x, float y)
    {
        var (host, device, camera) = Rig();
        foreach (var k in keys) device.Held.Add(k);
        device.RightStick = new Vector2(stickX, stickY);
        host.Frame();

        Assert.Equal(new Vector2(x, y), camera.LookStick);
    }

    [Fact]
    public void Bot_axes_turn_the_camera_like_a_player()
    {
        var (host, _, camera) = Rig(withBindings: false);
        host.Engine.Input.SetBotAxis("CameraHorizontal", -0.5f);
        host.Frame();

        Assert.Equal(new Vector2(-0.5f, 0f), camera.LookStick);
        Assert.Empty(host.LogLines); // the unbound vertical and zoom axes read 0 without a warning
        Assert.Equal(0f, camera.ZoomDelta);
    }

    [Fact]
    public void The_wheel_counts_once_and_the_zoom_keys_give_notches_over_real_time()
    {
        var (host, device, camera) = Rig();
        device.Wheel = 2f;
        host.Frame();
        Assert.Equal(2f, camera.ZoomDelta);

        device.Wheel = 0f;
        device.Held.Add(Key.Z);
        host.Frame();
        Assert.Equal(camera.ZoomAxisNotchesPerSecond * host.FrameDelta, camera.ZoomDelta, 5);
    }

    [Fact]
    public void An_orbit_camera_fed_by_the_rig_turns_with_a_bot_axis()
    {
        var (host, _, camera) = Rig();
        host.Engine.Rendering.CameraInput = camera;
        var node = new Platform.Scene.Node("Main Camera");
        var orbit = (OrbitCamera)node.AddComponent(new OrbitCamera { yaw = 0f, stickSpeed = 90f });
        host.Add(node);
        host.Engine.Input.SetBotAxis("CameraHorizontal", 1f);
        host.Seconds(1.0);

        Assert.InRange(orbit.yaw, 88f, 92f);
    }
}
