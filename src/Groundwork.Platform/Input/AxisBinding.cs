namespace Groundwork.Platform.Input;

/// <summary>A stick or trigger feeding an axis; triggers read 0 released to 1 pressed.</summary>
public readonly record struct GamepadAxisBinding(GamepadAxisId Axis, bool Invert);

/// <summary>
/// What drives one named axis. Keys and pad buttons give exactly +1 or -1 (both directions held: 0);
/// sticks and triggers go through the dead zone; the mouse wheel gives notches × scale. The
/// strongest source wins.
/// </summary>
public sealed class AxisBinding
{
    public AxisBinding(string name) => Name = name;

    public string Name { get; }
    public int[] PositiveKeys { get; init; } = [];
    public int[] NegativeKeys { get; init; } = [];
    public GamepadButtonId[] PositiveButtons { get; init; } = [];
    public GamepadButtonId[] NegativeButtons { get; init; } = [];
    public GamepadAxisBinding[] GamepadAxes { get; init; } = [];
    public float MouseWheelScale { get; init; }

    /// <summary>This axis's dead zone; null takes the file's.</summary>
    public float? DeadZone { get; init; }

    /// <summary>Stick and trigger readings past the dead zone are scaled by this (clamped to ±1): above 1 reaches full travel sooner.</summary>
    public float Sensitivity { get; init; } = 1f;
}
