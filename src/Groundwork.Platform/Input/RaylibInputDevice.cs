using System.Numerics;
using Raylib_cs;

namespace Groundwork.Platform.Input;

/// <summary>
/// The window's input: keyboard, mouse (left button drives pointer 0), touch (one pointer per
/// finger), mouse wheel and gamepad 0. Positions are turned into UI screen space (origin
/// bottom-left, y up). A pointer reading is sent only when the pointer moved or changed state.
/// Polling allocates nothing.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private const int MaxTouches = PointerLimits.MaxPointers;

    private readonly bool[] _touchDown = new bool[MaxTouches];
    private readonly Vector2[] _touchPosition = new Vector2[MaxTouches];
    private bool _mouseDown;
    private Vector2 _mousePosition = new(float.NaN, float.NaN);

    public void Poll(RawInputState state)
    {
        var keys = Keys.All;
        for (var i = 0; i < keys.Length; i++) state.Keys[keys[i]] = Raylib.IsKeyDown((KeyboardKey)keys[i]);
        // A tap pressed and released between two frames is no longer down, but it is in the
        // window's queue of presses: it counts as down for this one frame.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < (uint)state.Keys.Length) state.Keys[k] = true;

        var height = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        var mouse = new Vector2(m.X, height - m.Y);
        state.MousePosition = mouse;
        state.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        state.MouseWheel = Raylib.GetMouseWheelMove();

        if (Raylib.IsGamepadAvailable(0))
        {
            state.GamepadConnected = true;
            for (var a = 0; a < GamepadIds.AxisCount; a++) state.GamepadAxes[a] = Raylib.GetGamepadAxisMovement(0, (GamepadAxis)a);
            for (var b = 1; b < GamepadIds.ButtonCount; b++) state.GamepadButtons[b] = Raylib.IsGamepadButtonDown(0, (GamepadButton)b);
        }

        // GLFW reports the pressed mouse as a touch on desktops: the mouse decides unless only fingers are down.
        var touches = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        if (touches > 0 && !state.MouseButtons[0]) PollTouches(state, touches, height);
        else PollMouse(state, mouse, state.MouseButtons[0]);
    }

    private void PollMouse(RawInputState state, Vector2 position, bool down)
    {
        ReleaseTouches(state, from: 0);
        if (down == _mouseDown && position == _mousePosition) return;
        _mouseDown = down;
        _mousePosition = position;
        state.AddPointer(new PointerSample(0, position, down));
    }

    private void PollTouches(RawInputState state, int count, int height)
    {
        if (_mouseDown)
        {
            _mouseDown = false;
            state.AddPointer(new PointerSample(0, _mousePosition, false));
        }
        for (var i = 0; i < count; i++)
        {
            var t = Raylib.GetTouchPosition(i);
            var p = new Vector2(t.X, height - t.Y);
            if (_touchDown[i] && p == _touchPosition[i]) continue;
            _touchDown[i] = true;
            _touchPosition[i] = p;
            state.AddPointer(new PointerSample(i, p, true, Touch: true));
        }
        ReleaseTouches(state, from: count);
    }

    private void ReleaseTouches(RawInputState state, int from)
    {
        for (var i = from; i < MaxTouches; i++)
        {
            if (!_touchDown[i]) continue;
            _touchDown[i] = false;
            state.AddPointer(new PointerSample(i, _touchPosition[i], false, Touch: true));
        }
    }
}
