using Groundwork.Platform.Logging;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Timing;

namespace Groundwork.Platform.Hosting;

/// <summary>
/// Everything one running game owns: clock, log, scenes, lifecycle schedules, routines,
/// delayed calls and the subsystems (each subsystem adds itself in a partial file of its own).
/// Nothing here is global, so several engines can run side by side in tests.
/// </summary>
public sealed partial class Engine
{
    public Engine(Log? log = null)
    {
        Log = log ?? new Log();
        Clock = new Clock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(Clock, Log);
        DelayedCalls = new DelayedCalls(Clock, Log);
        Scenes = new SceneManager(this);
        InitSubsystems();
    }

    public Log Log { get; }
    public Clock Clock { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineRunner Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    public SceneManager Scenes { get; }
    public LayerNames Layers { get; } = new();

    /// <summary>A development build (the --dev flag): test ad units, extra diagnostics.</summary>
    public bool IsDevelopmentBuild { get; set; }

    /// <summary>True when the game runs without a window.</summary>
    public bool IsHeadless { get; set; } = true;

    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Raised when a node is re-parented or destroyed (physics rebuilds the bodies involved).</summary>
    public event Action<Node>? HierarchyChanged;

    /// <summary>
    /// Times the scene's make-up changed: a component switched on or off, a node re-parented or
    /// destroyed, a text given new words. Frames in which it stays put are steady ones (what
    /// allocation checks measure); a change is an event whose work (a rebuilt body, a panel shown,
    /// a read-out's new figure) may create objects.
    /// </summary>
    public long SceneChanges { get; internal set; }

    internal void NotifyHierarchyChanged(Node node)
    {
        SceneChanges++;
        _physics?.OnHierarchyChanged(node);
        HierarchyChanged?.Invoke(node);
    }

    /// <summary>A background scene load is about to build: subsystems do their one-off set-up now, in a loading frame.</summary>
    internal void PrepareForSceneLoad() => WarmUpPhysics();

    /// <summary>Raised at the very end of each simulated frame (after the scene switch): where a frame's outcome is read whole.</summary>
    public event Action? FrameEnded;

    /// <summary>
    /// One tick of the host: one frame in the order of the game loop (rendering is the window
    /// host's), or, while recorded input plays, as many recorded frames as its pace asks for.
    /// </summary>
    public void RunFrame(float realDelta)
    {
        if (_input?.Playback is { } playback)
        {
            RunPlayback(playback, realDelta);
            return;
        }
        RunOneFrame(realDelta);
    }

    // Each recorded frame runs with its recorded delta, so fixed steps fall where they fell.
    private void RunPlayback(Input.InputPlayback playback, float realDelta)
    {
        var input = _input!;
        input.PollLive();
        playback.Controller?.Tick(playback, realDelta);
        var frames = playback.FramesFor(realDelta);
        for (var i = 0; i < frames && ReferenceEquals(input.Playback, playback) && !playback.Finished; i++)
            RunOneFrame(playback.NextDelta);
    }

    private void RunOneFrame(float realDelta)
    {
        PollInput(realDelta);
        Clock.BeginFrame(realDelta);
        Lifecycle.RunPendingStarts();
        RunFixedSteps();
        DispatchPointer();
        Lifecycle.RunUpdate();
        Routines.Tick();
        DelayedCalls.Tick();
        TickTweens();
        Lifecycle.RunLateUpdate();
        Lifecycle.RunDeferredDestroys();
        EndOfFrameSystems();
        Scenes.EndOfFrame();
        FrameEnded?.Invoke();
    }

    private void RunFixedSteps()
    {
        var step = Clock.FixedDeltaTime;
        if (step <= 0f) return;
        var steps = 0;
        while (Clock.Accumulator >= step - 1e-7)
        {
            if (steps == Clock.MaxFixedStepsPerFrame)
            {
                // Too far behind: drop the backlog rather than spiral.
                Clock.Accumulator = 0;
                break;
            }
            Clock.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdate();
                StepPhysics(step);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
            Clock.Accumulator -= step;
            Clock.FixedStepCount++;
            steps++;
        }
        if (Clock.Accumulator < 0) Clock.Accumulator = 0;
    }

    // Subsystem hooks, each implemented in the subsystem's own partial file.
    partial void InitSubsystems();
    partial void PollInput(float realDelta);
    partial void StepPhysics(float step);
    partial void DispatchPointer();
    partial void TickTweens();
    partial void EndOfFrameSystems();
    partial void WarmUpPhysics();
}
