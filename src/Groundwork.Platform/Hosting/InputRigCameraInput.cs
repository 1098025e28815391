using System.Numerics;
using Groundwork.Platform.Rendering;

namespace Groundwork.Platform.Hosting;

/// <summary>
/// Camera input read from the engine's input rig instead of the window: a right- or
/// middle-button mouse drag, the camera axes (right stick, Q/E and R/F, bot values) and the
/// wheel or the zoom axis. Because it reads the rig, scripted bots and rebound keys turn the
/// camera like a player would. Set it as <c>engine.Rendering.CameraInput</c>.
/// </summary>
public sealed class InputRigCameraInput(Engine engine) : ICameraInput
{
    public string HorizontalAxis { get; set; } = "CameraHorizontal";
    public string VerticalAxis { get; set; } = "CameraVertical";
    public string ZoomAxis { get; set; } = "CameraZoom";

    /// <summary>Wheel notches per second the zoom axis gives when held at full (keys, triggers).</summary>
    public float ZoomAxisNotchesPerSecond { get; set; } = 6f;

    /// <summary>Mouse movement in pixels while the right or middle button is held, y down like window pixels.</summary>
    public Vector2 LookDelta
    {
        get
        {
            var input = engine.Input;
            if (!input.GetMouseButton(1) && !input.GetMouseButton(2)) return Vector2.Zero;
            var d = input.MouseDelta; // UI space, y up
            return new Vector2(d.X, -d.Y);
        }
    }

    /// <summary>The camera axes; y is positive when the stick is pulled down (the camera looks down).</summary>
    public Vector2 LookStick => new(Axis(HorizontalAxis), -Axis(VerticalAxis));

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
