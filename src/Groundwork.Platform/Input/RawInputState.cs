using System.Numerics;

namespace Groundwork.Platform.Input;

/// <summary>One frame of raw device input, filled by an <see cref="IInputDevice"/>. Reused every frame.</summary>
public sealed class RawInputState
{
    internal readonly List<PointerSample> Samples = new(8);

    /// <summary>Held keys by Raylib key number.</summary>
    public bool[] Keys { get; } = new bool[Input.Keys.TableSize];

    public bool GamepadConnected { get; set; }

    /// <summary>Raw gamepad axes by <see cref="GamepadAxisId"/>.</summary>
    public float[] GamepadAxes { get; } = new float[GamepadIds.AxisCount];

    /// <summary>Held gamepad buttons by <see cref="GamepadButtonId"/>.</summary>
    public bool[] GamepadButtons { get; } = new bool[GamepadIds.ButtonCount];

    /// <summary>Mouse wheel notches this frame (positive away from the user).</summary>
    public float MouseWheel { get; set; }

    /// <summary>Mouse position in UI screen space (origin bottom-left, y up); kept between frames.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Held mouse buttons: 0 left, 1 right, 2 middle.</summary>
    public bool[] MouseButtons { get; } = new bool[3];

    /// <summary>Adds a pointer reading for the UI (send one when the pointer moved or changed state).</summary>
    public void AddPointer(PointerSample sample) => Samples.Add(sample);

    internal void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(GamepadAxes);
        Array.Clear(GamepadButtons);
        Array.Clear(MouseButtons);
        GamepadConnected = false;
        MouseWheel = 0f;
        Samples.Clear();
    }
}
