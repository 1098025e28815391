namespace Groundwork.Platform.Hosting;

/// <summary>
/// Where one window frame's time went: the engine frame, culling and batching,
/// handing the draws to GL, and the swap (which waits for the rasteriser); and what it drew. Ticks are Stopwatch ticks.
/// </summary>
public readonly record struct FrameTimes
{
    public long SimulationTicks { get; init; }
    public long BatchTicks { get; init; }
    public long SubmitTicks { get; init; }
    public long PresentTicks { get; init; }
    public int DrawCalls { get; init; }
    public long Triangles { get; init; }
}
