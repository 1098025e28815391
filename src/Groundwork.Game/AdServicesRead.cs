using Groundwork.Platform.Ads;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Services;

namespace Groundwork.Game;

/// <summary>
/// The ad inventory and the analytics database, read on worker threads while the rest of the
/// boot goes on: neither touches the engine, and the engine gets them only at <see cref="Join"/>, on
/// the thread that runs it (everything of the ads runs on the main loop). What the analytics
/// write to the log while they open is kept and written at the join, where a boot that read them
/// in line would have written it; later lines go straight through.
/// </summary>
internal sealed class AdServicesRead
{
    private readonly Task<AdInventory> _inventory;
    private readonly Task<SqliteAnalytics>? _analytics;
    private readonly HeldLines _held = new();

    private AdServicesRead(string inventoryPath, string? dataFolder)
    {
        _inventory = Task.Run(() => AdInventoryReader.Load(inventoryPath));
        if (dataFolder is null) return;
        var log = new Log();
        log.AddSink(_held);
        _analytics = Task.Run(() => SqliteAnalytics.Open(dataFolder, log));
    }

    public static AdServicesRead Start(string inventoryPath, string? dataFolder) => new(inventoryPath, dataFolder);

    /// <summary>Waits for the inventory; throws the error that says why there is none.</summary>
    public AdInventory JoinInventory() => _inventory.GetAwaiter().GetResult();

    /// <summary>Waits for the analytics (null when no data folder was given); from here their log lines go to <paramref name="log"/>.</summary>
    public SqliteAnalytics? JoinAnalytics(Log log)
    {
        if (_analytics is null) return null;
        try
        {
            return _analytics.GetAwaiter().GetResult();
        }
        finally
        {
            _held.Release(log);
        }
    }

    /// <summary>The boot failed before the join: waits for the workers and closes what they opened, so nothing is left writing to the data folder.</summary>
    public void Abandon()
    {
        try
        {
            _analytics?.GetAwaiter().GetResult().Dispose();
        }
        catch (IOException)
        {
            // Nothing was opened.
        }
        _inventory.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
    }

    // Keeps lines until released, then passes them on.
    private sealed class HeldLines : ILogSink
    {
        private readonly List<(LogLevel Level, string Line)> _lines = [];
        private readonly object _gate = new();
        private Log? _target;

        public void Write(LogLevel level, string line)
        {
            Log? target;
            lock (_gate)
            {
                target = _target;
                if (target is null) _lines.Add((level, line));
            }
            target?.Write(level, line);
        }

        public void Release(Log target)
        {
            lock (_gate)
            {
                foreach (var (level, line) in _lines) target.Write(level, line);
                _lines.Clear();
                _target = target;
            }
        }
    }
}
