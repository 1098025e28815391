namespace Groundwork.Platform.Services;

/// <summary>Whether the screen may dim and sleep while the game runs.</summary>
public enum ScreenSleep
{
    /// <summary>The system's own time-out applies.</summary>
    SystemSetting,

    /// <summary>The screen never dims or sleeps while the game runs.</summary>
    NeverSleep,
}
