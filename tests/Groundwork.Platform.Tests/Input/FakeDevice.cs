/*
 * Passes input chosen by a test to the engine: Poll copies the public fields into the state it is
 * given. It writes held keys and buttons as true and never writes false, so a release shows only
 * in a state that arrives cleared.
 */
using Groundwork.Platform.Input;

namespace Groundwork.Platform.Tests.Input;

/// <summary>A device whose keys and pad readings a test sets directly.</summary>
public sealed class FakeDevice : IInputDevice
{
    public readonly HashSet<Key> Held = [];
    public readonly float[] Axes = new float[GamepadIds.AxisCount];
    public readonly HashSet<GamepadButtonId> Buttons = [];
    public bool Connected = true;
    public float Wheel;

    public void Poll(RawInputState state)
    {
        foreach (var k in Held) state.Keys[(int)k] = true;
        state.GamepadConnected = Connected;
        Array.Copy(Axes, state.GamepadAxes, Axes.Length);
        foreach (var b in Buttons) state.GamepadButtons[(int)b] = true;
        state.MouseWheel = Wheel;
    }
}
