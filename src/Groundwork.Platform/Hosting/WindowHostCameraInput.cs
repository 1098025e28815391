using System.Numerics;
using Groundwork.Platform.Rendering;
using Raylib_cs;

namespace Groundwork.Platform.Hosting;

/// <summary>Camera input straight from the window: right or middle mouse drag, the first gamepad's right stick, the wheel.</summary>
internal sealed class WindowHostCameraInput : ICameraInput
{
    private const float DeadZone = 0.15f;

    public Vector2 LookDelta { get; private set; }
    public Vector2 LookStick { get; private set; }
    public float ZoomDelta { get; private set; }

    /// <summary>Reads this frame's input (once per frame, before the engine runs).</summary>
    public void Poll()
    {
        var dragging = Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle);
        LookDelta = dragging ? Raylib.GetMouseDelta() : Vector2.Zero;
        ZoomDelta = Raylib.GetMouseWheelMove();
        if (Raylib.IsGamepadAvailable(0))
        {
            var x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX);
            var y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY);
            LookStick = new Vector2(Dead(x), Dead(y));
        }
        else
        {
            LookStick = Vector2.Zero;
        }
    }

    private static float Dead(float v) => MathF.Abs(v) < DeadZone ? 0f : (v - MathF.Sign(v) * DeadZone) / (1f - DeadZone);
}
