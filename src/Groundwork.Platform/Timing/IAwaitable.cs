namespace Groundwork.Platform.Timing;

/// <summary>Something a timed routine can yield and wait on; polled once per frame on the main loop.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}
