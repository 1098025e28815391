using System.Numerics;
using Groundwork.Platform.Rendering;

namespace Groundwork.Platform.Hosting;

/// <summary>
/// Camera input read from the engine's input rig: a mouse drag (left button pressed on the world,
/// not on the UI; right or middle button anywhere), the camera axes (keys, the right stick, bot
/// values) and the wheel or the zoom axis. Because it reads the rig, scripted bots and rebound
/// keys turn the camera like a player would. The window host installs it; set it as
/// <c>engine.Rendering.CameraInput</c> to use it headless.
/// </summary>
public sealed class InputRigCameraInput(Engine engine) : ICameraInput
{
    public string HorizontalAxis { get; set; } = "CameraHorizontal";
    public string VerticalAxis { get; set; } = "CameraVertical";
    public string ZoomAxis { get; set; } = "CameraZoom";

    /// <summary>Wheel notches per second the zoom axis gives when held at full (keys, triggers).</summary>
    public float ZoomAxisNotchesPerSecond { get; set; } = 6f;

    private long _seenFrame = -1;
    private bool _leftDragTurns;

    /// <summary>Mouse movement in pixels while a camera drag is held, y down like window pixels.</summary>
    public Vector2 LookDelta
    {
        get
        {
            var input = engine.Input;
            if (!LeftDragTurns() && !Held(1) && !Held(2)) return Vector2.Zero;
            var d = input.MouseDelta; // UI space, y up
            return new Vector2(d.X, input.InvertCameraVertical ? d.Y : -d.Y);
        }
    }

    // A left press on the world belongs to the camera until released; one on a button, a pad or
    // a panel belongs to the UI for the whole drag, even when the pointer leaves it.
    private bool LeftDragTurns()
    {
        var frame = engine.Clock.FrameCount;
        if (frame == _seenFrame) return _leftDragTurns;
        _seenFrame = frame;
        var input = engine.Input;
        if (!input.GetMouseButton(0)) _leftDragTurns = false;
        else if (input.GetMouseButtonDown(0)) _leftDragTurns = engine.Ui.Raycast(input.MousePosition) is null;
        return _leftDragTurns && Held(0);
    }

    // Held since before this frame: the move that came with the press is not part of the drag.
    private bool Held(int button) => engine.Input.GetMouseButton(button) && !engine.Input.GetMouseButtonDown(button);

    /// <summary>The camera axes; y is positive when the stick is pulled down (the camera looks down).</summary>
    public Vector2 LookStick => new(Axis(HorizontalAxis), engine.Input.InvertCameraVertical ? Axis(VerticalAxis) : -Axis(VerticalAxis));

    /// <summary>The wheel when it turned this frame, else the zoom axis as notches over the frame's real time.</summary>
    public float ZoomDelta
    {
        get
        {
            var wheel = engine.Input.MouseWheel;
            // The zoom axis reads the wheel too: take the wheel alone while it turns, so it counts once.
            if (wheel != 0f) return wheel;
            return Axis(ZoomAxis) * ZoomAxisNotchesPerSecond * engine.Clock.UnscaledDeltaTime;
        }
    }

    // An axis the bindings do not name reads 0 here without the rig's unknown-axis warning.
    private float Axis(string name) => engine.Input.HasAxis(name) ? engine.Input.GetAxis(name) : 0f;
}
