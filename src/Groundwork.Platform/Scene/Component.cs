using System.Collections;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Timing;

namespace Groundwork.Platform.Scene;

/// <summary>
/// A behaviour on a node. Override only the steps you need: the engine schedules a type for a
/// step only when it overrides it. Lifecycle: Awake (first activation in the hierarchy),
/// OnEnable, Start (once, before the first fixed step or frame), FixedUpdate, Update,
/// LateUpdate, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public Node Node { get; private set; } = null!;

    /// <summary>The engine of the live scene, or null while the node is detached.</summary>
    public Engine? Engine => Node?.Engine;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var engine = Engine;
            if (engine is null || !Node.ActiveInHierarchy) return;
            if (value) engine.Lifecycle.Activate(this);
            else engine.Lifecycle.Deactivate(this);
        }
    }

    /// <summary>Enabled and on a node that is active in a live scene.</summary>
    public bool IsActiveAndEnabled => _enabled && Node is { ActiveInHierarchy: true } && !IsDestroyed;

    public bool IsDestroyed { get; private set; }

    // Lifecycle state, kept by the engine's lifecycle scheduler.
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool Receiving;
    internal int UpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int RoutineCount;

    internal void AttachTo(Node node) => Node = node;
    internal void MarkDestroyed() => IsDestroyed = true;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Conveniences shared by every component.

    public string name => Node.Name;
    public string tag => Node.Tag;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();

    /// <summary>The engine log (a detached component has none; its lines are dropped).</summary>
    protected Log? Logger => Engine?.Log;

    /// <summary>Writes one line to the engine log exactly as given.</summary>
    protected void Print(string line) => Engine?.Log.Info(line);

    /// <summary>Logs a line written into a buffer of the component's own (no string made for it).</summary>
    protected void Print(ReadOnlySpan<char> line) => Engine?.Log.Info(line);

    /// <summary>Starts a timed routine owned by this component; it runs to its first wait at once.</summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        var engine = Engine;
        if (engine is null || IsDestroyed) return null;
        return engine.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) Engine?.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Engine?.Routines.StopAll(this);

    /// <summary>Calls this component's parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine?.DelayedCalls.Schedule(this, methodName, delay);

    public void CancelInvoke(string methodName) => Engine?.DelayedCalls.Cancel(this, methodName);

    public void CancelInvoke() => Engine?.DelayedCalls.CancelAll(this);

    public bool IsInvoking(string methodName) => Engine?.DelayedCalls.IsPending(this, methodName) ?? false;

    /// <summary>Destroys a node at the end of the frame.</summary>
    public static void Destroy(Node? node) => node?.Destroy();

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        var engine = component.Engine;
        if (engine is null)
        {
            component.Node?.RemoveComponentInternal(component);
            component.IsDestroyed = true;
            return;
        }
        engine.Lifecycle.ScheduleDestroy(component);
    }

    public override string ToString() => $"{GetType().Name} on {Node?.Path ?? "(detached)"}";
}
