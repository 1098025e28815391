namespace Groundwork.Platform.Input;

/// <summary>A source of raw input (the window's keyboard, mouse, gamepad and touch), polled once per frame.</summary>
public interface IInputDevice
{
    /// <summary>Writes this frame's state into <paramref name="state"/> (cleared before the call).</summary>
    void Poll(RawInputState state);
}
