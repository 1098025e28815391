using Groundwork.Platform.Logging;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Timing;

namespace Groundwork.Platform.Tweening;

/// <summary>
/// Runs an engine's tweens once per frame, after routines and delayed calls. Tween objects are
/// pooled and stepped without allocating. A tween made during a frame first moves in the next
/// frame; it reads its start value when its delay has run out; a tween whose target (or linked
/// owner) is destroyed stops quietly, without its completion callback.
/// </summary>
public sealed partial class TweenRunner
{
    private readonly Clock _clock;
    private readonly Log _log;
    private readonly Stack<TweenState> _pool = new();
    // Live tweens in the order they were made; a slot is null once its tween ended during a walk.
    private TweenState?[] _items = new TweenState?[64];
    private int _count;
    private bool _ticking;

    public TweenRunner(Clock clock, Log log)
    {
        _clock = clock;
        _log = log;
    }

    /// <summary>The easing of tweens that name none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens waiting in their delay or running.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++) if (_items[i] is { Live: true }) n++;
            return n;
        }
    }

    /// <summary>
    /// Kills every live tween of <paramref name="target"/>; for a node, also those of the
    /// components on it. With <paramref name="complete"/> each jumps to its end value and
    /// completes. Returns how many were killed.
    /// </summary>
    public int KillAll(object target, bool complete = false)
    {
        var killed = 0;
        var end = _count;
        for (var i = 0; i < end; i++)
        {
            var s = _items[i];
            if (s is not { Live: true } || !Belongs(s, target)) continue;
            Kill(s, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Whether a live tween of <paramref name="target"/> (or, for a node, of a component on it) exists.</summary>
    public bool IsTweening(object target)
    {
        for (var i = 0; i < _count; i++)
        {
            var s = _items[i];
            if (s is { Live: true, TargetGone: false } && Belongs(s, target)) return true;
        }
        return false;
    }

    private static bool Belongs(TweenState s, object target) =>
        ReferenceEquals(s.Target, target) || (target is Node n && s.Target is Component c && ReferenceEquals(c.Node, n));

    internal void Kill(TweenState s, bool complete)
    {
        if (!s.Live) return;
        if (complete && !s.TargetGone)
        {
            if (!s.Started) Begin(s);
            if (s.Live) Finish(s);
        }
        s.Live = false;
    }

    internal Tween Create(TweenKind kind, object? target, Node? node, float duration)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState(this);
        s.Kind = kind;
        s.Target = target;
        s.Node = node;
        s.Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        s.Ease = DefaultEase;
        s.CreatedFrame = _clock.FrameCount;
        s.Live = true;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = s;
        return new Tween(s);
    }

    internal void Tick()
    {
        if (_ticking) return;
        _ticking = true;
        try
        {
            var end = _count;
            for (var i = 0; i < end; i++)
            {
                var s = _items[i];
                if (s is null || !s.Live) continue;
                Step(s);
                if (s.Live) continue;
                // Back to the pool at once, so a tween restarted from OnComplete reuses it next time.
                _items[i] = null;
                Recycle(s);
            }
        }
        finally
        {
            _ticking = false;
            Compact();
        }
    }

    private void Step(TweenState s)
    {
        if (s.CreatedFrame == _clock.FrameCount) return;
        if (s.TargetGone)
        {
            s.Live = false;
            return;
        }
        var dt = s.Unscaled ? _clock.UnscaledDeltaTime : _clock.FrameDeltaTime;
        if (dt <= 0f) return;
        s.Elapsed += dt;
        if (!s.Started)
        {
            if (s.Elapsed + Clock.DueTolerance < s.Delay) return;
            Begin(s);
            if (!s.Live) return;
        }
        var t = s.Elapsed - s.Delay;
        if (s.Duration <= 0f || t + Clock.DueTolerance >= s.Duration)
        {
            Finish(s);
            s.Live = false;
            return;
        }
        if (!Apply(s, Easing.Evaluate(s.Ease, (float)(t / s.Duration)), end: false)) return;
        Call(s, s.OnUpdate, "OnUpdate");
    }

    private void Begin(TweenState s)
    {
        s.Started = true;
        try
        {
            s.Capture();
        }
        catch (Exception ex)
        {
            Report(s, "start value", ex);
            s.Live = false;
            return;
        }
        Call(s, s.OnStart, "OnStart");
    }

    // The last frame: the exact end value, one update, then completion.
    private void Finish(TweenState s)
    {
        if (!Apply(s, 1f, end: true)) return;
        Call(s, s.OnUpdate, "OnUpdate");
        if (!s.Live) return;
        s.Live = false;
        Call(s, s.OnComplete, "OnComplete");
    }

    private bool Apply(TweenState s, float eased, bool end)
    {
        try
        {
            s.Apply(eased, end);
            return true;
        }
        catch (Exception ex)
        {
            Report(s, "value", ex);
            s.Live = false;
            return false;
        }
    }

    private void Call(TweenState s, Action? callback, string what)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Report(s, what, ex);
        }
    }

    private void Report(TweenState s, string what, Exception ex) =>
        _log.Error($"tween {what} of {s.Target?.ToString() ?? "(value)"} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    private void Recycle(TweenState s)
    {
        s.Clear();
        _pool.Push(s);
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var s = _items[r];
            if (s is null) continue;
            if (s.Live)
            {
                _items[w++] = s;
                continue;
            }
            Recycle(s);
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
    }
}
