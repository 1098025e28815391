namespace Groundwork.Platform.Timing;

/// <summary>Something a timed routine can wait for (a download, a scene load).</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}

/// <summary>Yielded by a routine: wait this many seconds of game time (zero: until the next frame).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: wait this many seconds of unscaled (real) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
