using Groundwork.Platform.Hosting;

namespace Groundwork.TestSupport;

/// <summary>
/// One display for a test project's window tests: the existing one, or an Xvfb started for the
/// run. Each project names it in a collection of its own (Raylib has one window per process, so
/// that collection runs one test at a time).
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    public DisplayFixture() => Session = XvfbSession.Ensure(out SkipReason);

    public XvfbSession? Session { get; }

    /// <summary>Why there is no display (window tests skip with it); null when there is one.</summary>
    public readonly string? SkipReason;

    public void Dispose() => Session?.Dispose();
}
