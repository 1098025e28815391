namespace Groundwork.Platform.Tweening;

/// <summary>
/// A handle on a running tween, configured fluently:
/// <c>Tween.MoveLocal(node, to, 1f).SetDelay(0.5f).SetEase(Ease.OutBounce).OnComplete(Next)</c>.
/// The default handle, and a handle of a tween that ended or was killed, is inactive: its
/// setters do nothing. Setters take effect before the tween's next step.
/// </summary>
public readonly partial struct Tween
{
    private readonly TweenState? _state;
    private readonly int _version;

    internal Tween(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    // The state while this handle's tween lives (pooled states are reused under a new version).
    internal TweenState? State => _state is { Live: true } s && s.Version == _version ? s : null;

    /// <summary>Waiting in its delay or running.</summary>
    public bool IsActive => State is { TargetGone: false };

    /// <summary>Its delay has run out and it has read its start value.</summary>
    public bool IsStarted => State is { Started: true };

    public object? Target => State?.Target;

    /// <summary>Seconds to wait before starting; the target is not touched while it waits. Ignored once started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (State is { Started: false } s) s.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (State is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time, also while the time scale is 0.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (State is { } s) s.Unscaled = unscaled;
        return this;
    }

    /// <summary>Also stop quietly when <paramref name="owner"/> (a node or component) is destroyed.</summary>
    public Tween SetLink(object owner)
    {
        if (State is { } s) s.Link = owner;
        return this;
    }

    /// <summary>Called once when the delay has run out, after the start value has been read.</summary>
    public Tween OnStart(Action callback)
    {
        if (State is { } s) s.OnStart = callback;
        return this;
    }

    /// <summary>Called every frame the tween moves, after the value has been written to the target.</summary>
    public Tween OnUpdate(Action callback)
    {
        if (State is { } s) s.OnUpdate = callback;
        return this;
    }

    /// <summary>Called once after the end value has been written (not when killed without completing, nor when the target is destroyed).</summary>
    public Tween OnComplete(Action callback)
    {
        if (State is { } s) s.OnComplete = callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end value and completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (State is { } s) s.Runner.Kill(s, complete);
    }
}
