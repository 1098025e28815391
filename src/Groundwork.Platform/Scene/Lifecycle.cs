using Groundwork.Platform.Hosting;

namespace Groundwork.Platform.Scene;

/// <summary>
/// Runs component lifecycle calls and the per-step schedules. Every call is guarded: an
/// exception is logged with the component type and node path, and the frame goes on.
/// </summary>
public sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly StepList _fixed = new(StepMask.FixedUpdate);
    private readonly StepList _update = new(StepMask.Update);
    private readonly StepList _late = new(StepMask.LateUpdate);
    private readonly List<Component> _pendingStarts = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<Node> _destroyNodes = [];
    private readonly List<Component> _destroyComponents = [];

    internal Lifecycle(Engine engine) => _engine = engine;

    public int UpdateCount => _update.Count;
    public int FixedUpdateCount => _fixed.Count;

    /// <summary>The node is active in a live scene: wake the component and start receiving calls.</summary>
    internal void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, "Awake", static x => x.Awake());
            if (c.IsDestroyed || !c.Node.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.Receiving) return;
        c.Receiving = true;
        _engine.SceneChanges++;
        Call(c, "OnEnable", static x => x.OnEnable());
        if (!c.Receiving || c.IsDestroyed) return;
        var mask = StepMasks.Of(c.GetType());
        if ((mask & StepMask.FixedUpdate) != 0) _fixed.Add(c);
        if ((mask & StepMask.Update) != 0) _update.Add(c);
        if ((mask & StepMask.LateUpdate) != 0) _late.Add(c);
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStarts.Add(c);
        }
    }

    /// <summary>The component is disabled or its node left the active hierarchy.</summary>
    internal void Deactivate(Component c)
    {
        if (!c.Receiving) return;
        c.Receiving = false;
        _engine.SceneChanges++;
        _fixed.Remove(c);
        _update.Remove(c);
        _late.Remove(c);
        if (!c.Node.ActiveInHierarchy)
        {
            // Routines stop when their node is switched off (not when only the component is disabled).
            _engine.Routines.StopAll(c);
        }
        Call(c, "OnDisable", static x => x.OnDisable());
    }

    internal void ScheduleDestroy(Node node)
    {
        if (node.DestroyPending || node.IsDestroyed) return;
        node.DestroyPending = true;
        _destroyNodes.Add(node);
    }

    internal void ScheduleDestroy(Component c)
    {
        if (_destroyComponents.Contains(c)) return;
        _destroyComponents.Add(c);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        c.MarkDestroyed();
        _engine.Routines.StopAll(c);
        _engine.DelayedCalls.CancelAll(c);
        if (c.Awoken) Call(c, "OnDestroy", static x => x.OnDestroy());
        c.Node.RemoveComponentInternal(c);
    }

    /// <summary>Runs Start of every component that became active since the last call.</summary>
    internal void RunPendingStarts()
    {
        // A Start may activate more components; those start in the same pass.
        while (_pendingStarts.Count > 0)
        {
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (c.Started || c.IsDestroyed) continue;
                if (!c.Receiving)
                {
                    // Switched off again before its first frame: it starts when it comes back.
                    continue;
                }
                c.Started = true;
                Call(c, "Start", static x => x.Start());
            }
            _startBatch.Clear();
        }
    }

    internal void RunFixedUpdate()
    {
        var call = new FixedCall(this);
        _fixed.Walk(ref call);
    }

    internal void RunUpdate()
    {
        var call = new UpdateCall(this);
        _update.Walk(ref call);
    }

    internal void RunLateUpdate()
    {
        var call = new LateCall(this);
        _late.Walk(ref call);
    }

    internal void RunDeferredDestroys()
    {
        // Destroys may schedule more destroys (OnDestroy of a parent removing others).
        for (var guard = 0; guard < 8 && (_destroyComponents.Count > 0 || _destroyNodes.Count > 0); guard++)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (_destroyNodes.Count > 0)
            {
                var nodes = _destroyNodes.ToArray();
                _destroyNodes.Clear();
                foreach (var n in nodes) n.DestroyImmediate();
            }
        }
    }

    private void Call(Component c, string what, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            Report(c, what, ex);
        }
    }

    internal void Report(Component c, string what, Exception ex)
    {
        _engine.Log.Error($"{c.GetType().Name}.{what} on {c.Node?.Path ?? "(detached)"} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    private readonly struct FixedCall(Lifecycle owner) : IStepCall
    {
        public void Invoke(Component c)
        {
            try { c.FixedUpdate(); }
            catch (Exception ex) { owner.Report(c, "FixedUpdate", ex); }
        }
    }

    private readonly struct UpdateCall(Lifecycle owner) : IStepCall
    {
        public void Invoke(Component c)
        {
            try { c.Update(); }
            catch (Exception ex) { owner.Report(c, "Update", ex); }
        }
    }

    private readonly struct LateCall(Lifecycle owner) : IStepCall
    {
        public void Invoke(Component c)
        {
            try { c.LateUpdate(); }
            catch (Exception ex) { owner.Report(c, "LateUpdate", ex); }
        }
    }
}
