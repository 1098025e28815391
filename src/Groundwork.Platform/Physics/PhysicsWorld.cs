using System.Diagnostics;
using System.Numerics;
using Groundwork.Platform.Input;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Timing;
using Jitter2;

namespace Groundwork.Platform.Physics;

/// <summary>
/// The bridge between our nodes and components and a Jitter2 world. Structure changes (bodies and
/// colliders switched on or off, re-parenting, destroys, shape edits) are queued and applied at the
/// start of the next physics step, or earlier when a query or a rigid body needs them. Each step:
/// apply structure, move followers and teleported bodies, solve, write dynamic poses back, then run
/// trigger, collision, particle and breakable callbacks. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerNames.IgnoreRaycast);

    public const int AllLayers = ~0;

    /// <summary>Sub-steps per 0.02 s step: 2 measured steadier stacks than 1 (see the bench notes).</summary>
    public const int DefaultSubsteps = 2;

    private readonly World _world;
    private readonly LayerCollisionMatrix _matrix = new();
    private readonly Lifecycle _lifecycle;
    private bool _disposed;

    /// <param name="log">Where structure problems are reported (once each).</param>
    /// <param name="clock">The fixed step kinematic bodies move by.</param>
    /// <param name="lifecycle">Where a throwing contact callback is reported.</param>
    internal PhysicsWorld(Log log, Clock clock, Lifecycle lifecycle)
    {
        Log = log;
        Clock = clock;
        _lifecycle = lifecycle;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = DefaultSubsteps,
            BroadPhaseFilter = new BroadPhaseFilter(_matrix),
        };
        InitQueries();
        _world.IslandDeactivated += OnIslandDeactivated;
    }

    internal Log Log { get; }

    internal Clock Clock { get; }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>
    /// Solver passes per sub-step: <c>Solver</c> with position correction, then <c>Relaxation</c>
    /// without it. Jitter's default (6, 4) unless changed.
    /// </summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = (Math.Max(1, value.Solver), Math.Max(0, value.Relaxation));
    }

    /// <summary>
    /// Solve on Jitter's worker threads when enough bodies are awake (<see cref="ThreadedFromAwakeBodies"/>).
    /// Results are identical either way (deterministic solve mode).
    /// </summary>
    public bool MultiThreaded { get; set; } = true;

    /// <summary>
    /// Awake bodies from which a multi-threaded world solves on worker threads: below it, handing
    /// the step to the workers costs more than it saves (see the physics benchmark in the README).
    /// 0: always on the workers.
    /// </summary>
    public int ThreadedFromAwakeBodies { get; set; } = DefaultThreadedFromAwakeBodies;

    public const int DefaultThreadedFromAwakeBodies = 8;

    /// <summary>Whether the last step ran on the worker threads.</summary>
    internal bool LastStepThreaded { get; private set; }

    /// <summary>Bodies at rest fall asleep (and wake when touched or moved).</summary>
    public bool AllowSleep
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Whether queries see triggers when they do not say (false).</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Layer pairs that pass through each other (contacts and triggers).</summary>
    public LayerCollisionMatrix LayerCollisions => _matrix;

    /// <summary>Named input axes for vehicles under player control (null: the engine's input rig).</summary>
    public IAxisSource? Axes { get; set; }

    /// <summary>Friction given to new bodies (Jitter's own default, 0.2, lets loads slide off buckets).</summary>
    public float DefaultFriction { get; set; } = 0.5f;

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => _matrix.SetIgnored(layerA, layerB, ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => _matrix.IsIgnored(layerA, layerB);

    /// <summary>Bodies in the simulation (rigid bodies, followers, statics).</summary>
    public int BodyCount => _bindings.Count;

    public int DynamicBodyCount
    {
        get
        {
            var n = 0;
            foreach (var b in _bindings) if (b.Kind == BodyKind.Dynamic) n++;
            return n;
        }
    }

    public int SleepingBodyCount
    {
        get
        {
            var n = 0;
            foreach (var b in _bindings) if (b.Kind == BodyKind.Dynamic && !b.Body.IsActive) n++;
            return n;
        }
    }

    /// <summary>Timings of the last step in stopwatch ticks: the whole step, and Jitter's solve inside it.</summary>
    internal long LastStepTicks { get; private set; }
    internal long LastSolveTicks { get; private set; }

    /// <summary>Jitter's time per stage of the last solve, in ms (index by <see cref="World.Timings"/>).</summary>
    internal ReadOnlySpan<double> LastSolveStageMs => _world.DebugTimings;

    /// <summary>One physics step of <paramref name="dt"/> seconds (the engine calls it after FixedUpdate).</summary>
    public void Step(float dt)
    {
        if (_disposed || !(dt > 0f) || !float.IsFinite(dt)) return;
        var start = Stopwatch.GetTimestamp();
        FlushStructure();
        SyncBodiesToNodes(dt);
        StepRopes(dt);
        var solveStart = Stopwatch.GetTimestamp();
        _inSolve = true;
        try
        {
            LastStepThreaded = MultiThreaded && _world.RigidBodies.ActiveCount >= ThreadedFromAwakeBodies;
            _world.Step(dt, LastStepThreaded);
        }
        finally
        {
            _inSolve = false;
        }
        var solveEnd = Stopwatch.GetTimestamp();
        WriteBackDynamicPoses();
        _dispatching = true;
        try
        {
            DetectTriggers();
            DispatchTriggers();
            DispatchCollisions();
            StepParticles(dt);
            StepBreakables();
        }
        finally
        {
            _dispatching = false;
        }
        ApplyLateDrops();
        LastSolveTicks = solveEnd - solveStart;
        LastStepTicks = Stopwatch.GetTimestamp() - start;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

    /// <summary>Runs a component callback, logging an exception with the component type and node path.</summary>
    private void Guard<TArg>(Component c, string what, Action<Component, TArg> call, TArg arg)
    {
        try
        {
            call(c, arg);
        }
        catch (Exception ex)
        {
            _lifecycle.Report(c, what, ex);
        }
    }
}
