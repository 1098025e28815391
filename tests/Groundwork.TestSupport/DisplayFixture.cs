using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Groundwork.Platform.Hosting;

namespace Groundwork.TestSupport;

/// <summary>
/// One display for a test project's window tests: the existing one, or an Xvfb started for the
/// run. Each project names it in a collection of its own (Raylib has one window per process, so
/// that collection runs one test at a time). Tests that run their windows through
/// <see cref="OnWindowThread"/> with <see cref="WindowHostOptions.KeepWindowOpen"/> share one
/// window: a GL context lives on the thread that made it, and xUnit moves tests between threads.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly BlockingCollection<Action> _work = [];
    private readonly Lazy<Thread> _windowThread;

    public DisplayFixture()
    {
        Session = XvfbSession.Ensure(out SkipReason);
        _windowThread = new Lazy<Thread>(() =>
        {
            var thread = new Thread(() =>
            {
                foreach (var work in _work.GetConsumingEnumerable()) work();
            }) { IsBackground = true, Name = "window tests" };
            thread.Start();
            return thread;
        });
    }

    public XvfbSession? Session { get; }

    /// <summary>Why there is no display (window tests skip with it); null when there is one.</summary>
    public readonly string? SkipReason;

    /// <summary>Runs <paramref name="test"/> on the one thread every window of this fixture is opened on; its failure is the caller's.</summary>
    public void OnWindowThread(Action test)
    {
        _ = _windowThread.Value;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                test();
            }
            catch (Exception ex)
            {
                failure = ExceptionDispatchInfo.Capture(ex);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }

    public void Dispose()
    {
        if (_windowThread.IsValueCreated)
        {
            OnWindowThread(() => KeptWindow.Close());
            _work.CompleteAdding();
            _windowThread.Value.Join();
        }
        Session?.Dispose();
    }
}
