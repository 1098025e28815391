using System.Diagnostics;
using System.Globalization;

namespace Groundwork.Bench;

/// <summary>
/// Per-frame timings and managed allocation of a frame loop after warm-up: mean, median and
/// 99th percentile in milliseconds, bytes allocated per frame by the whole process.
/// </summary>
public sealed class BenchStats
{
    private readonly double[] _ms;

    private BenchStats(double[] ms, double bytesPerFrame)
    {
        _ms = ms;
        Array.Sort(_ms);
        BytesPerFrame = bytesPerFrame;
    }

    public int Frames => _ms.Length;
    public double Mean => _ms.Average();
    public double Median => Percentile(0.5);
    public double P99 => Percentile(0.99);
    public double BytesPerFrame { get; }

    /// <summary>Nearest-rank percentile of the frame times.</summary>
    public double Percentile(double p)
    {
        var rank = (int)Math.Ceiling(p * _ms.Length) - 1;
        return _ms[Math.Clamp(rank, 0, _ms.Length - 1)];
    }

    /// <summary>Runs <paramref name="warmup"/> frames untimed, then times <paramref name="frames"/> frames one by one.</summary>
    public static BenchStats Measure(int warmup, int frames, Action frame)
    {
        for (var i = 0; i < warmup; i++) frame();
        // Finalizers queued by the second collection would otherwise run, and allocate, during the timed frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var ms = new double[frames];
        var toMs = 1000.0 / Stopwatch.Frequency;
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            ms[i] = (Stopwatch.GetTimestamp() - start) * toMs;
        }
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        return new BenchStats(ms, (double)allocated / frames);
    }

    /// <summary>"mean_ms=… median_ms=… p99_ms=… bytes_per_frame=…" for a RESULT line.</summary>
    public string Fields() => string.Create(CultureInfo.InvariantCulture,
        $"mean_ms={Mean:F4} median_ms={Median:F4} p99_ms={P99:F4} bytes_per_frame={BytesPerFrame:F2}");
}
