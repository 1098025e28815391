namespace Groundwork.Game.Shell;

/// <summary>
/// What one finished run of a level came to: its time in seconds of play (pauses not counted),
/// its faults, its stars and, where the level has a swinging load, the largest swing in degrees.
/// </summary>
public readonly record struct RunResult(float Seconds, int Faults, int Stars, float? MaxSwing = null);
