using Groundwork.Platform.Logging;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Events;

/// <summary>
/// An ordered list of calls: those set up in level data, then listeners added by code.
/// Removing every code listener leaves the level-data calls in place.
/// </summary>
public sealed class EventList
{
    private readonly List<EventCall> _calls = [];
    private readonly List<Action> _listeners = [];
    private Action[] _listenerSnapshot = [];
    private bool _listenersChanged;

    public IReadOnlyList<EventCall> Calls => _calls;
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a level-data call (bound by the level-data reader).</summary>
    public void AddCall(EventCall call) => _calls.Add(call);

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _listenersChanged = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _listenersChanged = true;
    }

    /// <summary>Removes every listener added by code; level-data calls stay.</summary>
    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _listenersChanged = true;
    }

    /// <summary>Calls every entry in order. A failing call is logged and the rest still run.</summary>
    public void Invoke()
    {
        for (var i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            try
            {
                call.Invoke();
            }
            catch (Exception ex)
            {
                LogFailure(call.Target, call.Method, ex);
            }
        }
        if (_listenersChanged)
        {
            _listenerSnapshot = [.. _listeners];
            _listenersChanged = false;
        }
        foreach (var l in _listenerSnapshot)
        {
            try
            {
                l();
            }
            catch (Exception ex)
            {
                LogFailure(l.Target, l.Method.Name, ex);
            }
        }
    }

    private static void LogFailure(object? target, string method, Exception ex)
    {
        var log = target switch
        {
            Component c => c.Engine?.Log,
            Node n => n.Engine?.Log,
            _ => null,
        };
        var where = target switch
        {
            Component c => $"{c.GetType().Name}.{method} on {c.Node?.Path}",
            Node n => $"{method} on {n.Path}",
            _ => method,
        };
        var line = $"event call {where} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}";
        if (log is not null) log.Error(line);
        else Console.Error.WriteLine(line);
    }
}
