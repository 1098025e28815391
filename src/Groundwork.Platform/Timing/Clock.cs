namespace Groundwork.Platform.Timing;

/// <summary>
/// Frame and fixed-step time. Game time advances by the frame delta times the time scale;
/// unscaled time by the real (clamped) delta. During a fixed step the delta reads the step.
/// </summary>
public sealed class Clock
{
    /// <summary>
    /// Slack on "the time is up" for waits, delayed calls and tweens: float frame deltas that add
    /// up to a hair under a wait (0.1f three times is less than 0.3f) still end it in that frame.
    /// </summary>
    public const double DueTolerance = 1e-5;

    private float _timeScale = 1f;

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest real frame delta taken into account (a stall does not fast-forward the game).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many fixed steps catch up in one frame; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>1 is normal play, 0 is paused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : 0f;
    }

    /// <summary>Game time in seconds since start (stands still at time scale 0).</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>The frame's game delta, or the fixed step while a fixed step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    public bool InFixedStep { get; internal set; }

    public long FrameCount { get; private set; }
    public long FixedStepCount { get; internal set; }

    /// <summary>Fraction of a fixed step the game time is ahead of the last physics step (for interpolation).</summary>
    public float FixedAlpha => FixedDeltaTime > 0 ? (float)(Accumulator / FixedDeltaTime) : 0f;

    internal double Accumulator { get; set; }

    /// <summary>The state the next frame starts from.</summary>
    public ClockState Capture() => new(Time, UnscaledTime, Accumulator, _timeScale, FrameCount, FixedStepCount);

    /// <summary>Puts the clock back into a captured state (a replay starting where its run started).</summary>
    public void Restore(ClockState state)
    {
        Time = state.Time;
        UnscaledTime = state.UnscaledTime;
        Accumulator = state.Accumulator;
        TimeScale = state.TimeScale;
        FrameCount = state.FrameCount;
        FixedStepCount = state.FixedStepCount;
    }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        realDelta = MathF.Min(realDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        FrameDeltaTime = realDelta * _timeScale;
        UnscaledTime += realDelta;
        Time += FrameDeltaTime;
        Accumulator += FrameDeltaTime;
    }
}
