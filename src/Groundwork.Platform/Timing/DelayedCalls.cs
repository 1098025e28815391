/*
 * Runs named component methods once their delay in game time has passed. Schedule turns the name
 * into a delegate through MethodCache and appends an entry to a shared array; Cancel and CancelAll
 * only clear the entry's Live flag. Tick walks the array, runs what is due, and then has Compact
 * drop the dead entries.
 */
using Groundwork.Platform.Logging;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Timing;

/// <summary>
/// A component's own methods called by name after a delay of game time. Cancelling by name
/// removes every pending call of that name.
/// </summary>
public sealed class DelayedCalls(Clock clock, Log log)
{
    private struct Pending
    {
        public Component Owner;
        public string Name;
        public Action<object> Call;
        public double Due;
        public long Frame;
        public bool Live;
    }

    private Pending[] _items = new Pending[16];
    private int _count;

    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++) if (_items[i].Live) n++;
            return n;
        }
    }

    internal void Schedule(Component owner, string methodName, float delay)
    {
        var call = MethodCache.Parameterless(owner.GetType(), methodName);
        if (call is null)
        {
            log.Error($"delayed call: {owner.GetType().Name} has no parameterless method '{methodName}' (on {owner.Node?.Path})");
            return;
        }
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        // Scheduled in frame 10 at game time 2.0 with delay 0.5, a call gets Due 2.5 and Frame 10.
        // A negative delay counts as zero, and even then Tick holds the call back until a later
        // frame.
        _items[_count++] = new Pending
        {
            Owner = owner,
            Name = methodName,
            Call = call,
            Due = clock.Time + Math.Max(0f, delay),
            Frame = clock.FrameCount,
            Live = true,
        };
    }

    internal void Cancel(Component owner, string methodName)
    {
        for (var i = 0; i < _count; i++)
            if (_items[i].Live && ReferenceEquals(_items[i].Owner, owner) && _items[i].Name == methodName) _items[i].Live = false;
    }

    internal void CancelAll(Component owner)
    {
        for (var i = 0; i < _count; i++)
            if (_items[i].Live && ReferenceEquals(_items[i].Owner, owner)) _items[i].Live = false;
    }

    internal bool IsPending(Component owner, string methodName)
    {
        for (var i = 0; i < _count; i++)
            if (_items[i].Live && ReferenceEquals(_items[i].Owner, owner) && _items[i].Name == methodName) return true;
        return false;
    }

    internal void Tick()
    {
        var end = _count;
        for (var i = 0; i < end; i++)
        {
            ref var p = ref _items[i];
            if (!p.Live || p.Frame == clock.FrameCount || clock.Time + Clock.DueTolerance < p.Due) continue;
            // Cleared before the call: the method may schedule again and make Schedule resize the
            // array, after which p still points into the old one and a later write would be lost.
            p.Live = false;
            if (p.Owner.IsDestroyed) continue;
            try
            {
                p.Call(p.Owner);
            }
            catch (Exception ex)
            {
                log.Error($"delayed call {p.Owner.GetType().Name}.{p.Name} on {p.Owner.Node?.Path} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
        Compact();
    }

    private void Compact()
    {
        // Live entries slide down in scheduling order; the vacated tail is cleared so that the
        // array no longer keeps owners and delegates reachable.
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            if (!_items[r].Live) continue;
            if (w != r) _items[w] = _items[r];
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
    }
}
