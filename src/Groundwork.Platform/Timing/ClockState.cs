namespace Groundwork.Platform.Timing;

/// <summary>
/// Everything a clock carries from one frame into the next. A recorded run starts from the state
/// it was recorded in, so its fixed steps fall in the same frames and its times read the same.
/// </summary>
public readonly record struct ClockState(
    double Time,
    double UnscaledTime,
    double Accumulator,
    float TimeScale,
    long FrameCount,
    long FixedStepCount);
