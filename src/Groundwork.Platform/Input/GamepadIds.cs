namespace Groundwork.Platform.Input;

/// <summary>Gamepad axes with Raylib's numbers. Sticks read -1..1 (y down); triggers -1 released to 1 fully pressed.</summary>
public enum GamepadAxisId
{
    LeftX = 0,
    LeftY = 1,
    RightX = 2,
    RightY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
}

/// <summary>Gamepad buttons with Raylib's numbers (face buttons named by their position on an Xbox-style pad).</summary>
public enum GamepadButtonId
{
    Unknown = 0,
    DPadUp = 1,
    DPadRight = 2,
    DPadDown = 3,
    DPadLeft = 4,
    Y = 5,
    B = 6,
    A = 7,
    X = 8,
    LeftBumper = 9,
    LeftTriggerButton = 10,
    RightBumper = 11,
    RightTriggerButton = 12,
    Back = 13,
    Guide = 14,
    Start = 15,
    LeftThumb = 16,
    RightThumb = 17,
}

public static class GamepadIds
{
    public const int AxisCount = 6;
    public const int ButtonCount = 18;

    public static bool IsTrigger(GamepadAxisId axis) => axis is GamepadAxisId.LeftTrigger or GamepadAxisId.RightTrigger;
}
