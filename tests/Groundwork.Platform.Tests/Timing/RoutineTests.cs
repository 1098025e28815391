/*
 * Checks routines, iterators a component starts and the engine resumes frame by frame according to
 * the value they yield. Each test starts iterators on an Owner, steps a headless host and compares
 * Owner's Steps, whose entries join a step name and the frame it ran in. StartRoutine runs the
 * body up to its first yield at once, which is why steps begin at frame 0 when a routine is
 * started before any frame. Log lines and the engine's routine count show how routines end.
 */
using System.Collections;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Timing;

namespace Groundwork.Platform.Tests.Timing;

public class RoutineTests
{
    private sealed class Owner : Component
    {
        public readonly List<string> Steps = [];
        public Func<Owner, IEnumerator>? StartInUpdate;

        public void Mark(string step) => Steps.Add($"{step}@{Engine!.Clock.FrameCount}");

        protected internal override void Update()
        {
            // The delegate is cleared before the routine starts, so one assignment starts one
            // routine, from inside the frame's update.
            if (StartInUpdate is null) return;
            var body = StartInUpdate(this);
            StartInUpdate = null;
            StartRoutine(body);
        }
    }

    private static (HeadlessHost Host, Owner Owner) Setup(float frameDelta = 0.1f)
    {
        var host = new HeadlessHost { FrameDelta = frameDelta };
        var o = host.Add(new Node("owner")).AddComponent<Owner>();
        return (host, o);
    }

    /// <summary>
    /// As an iterator it runs nothing until first advanced, so "begin" marks the start of the
    /// routine and not the call. The same wait object is yielded on every pass, so a wait must
    /// count afresh each time it is yielded.
    /// </summary>
    private static IEnumerator Waits(Owner o, object wait, int times = 1)
    {
        o.Mark("begin");
        for (var i = 0; i < times; i++)
        {
            yield return wait;
            o.Mark("resumed");
        }
    }

    /// <summary>
    /// The expected frame is the delay divided by the frame time, rounded up: 0.55 s at 0.1 s gives
    /// 6. A zero wait still takes one frame, and sixty steps of 1/60 s must reach 1 s despite float
    /// rounding.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(0.55f, 0.1f, 6)]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(0f, 0.1f, 1)]
    public void Wait_for_game_seconds_resumes_in_the_first_frame_the_time_has_passed(float seconds, float delta, int frame)
    {
        var (host, o) = Setup(delta);
        o.StartRoutine(Waits(o, new WaitForSeconds(seconds)));
        Assert.Equal(["begin@0"], o.Steps);
        host.Frames(frame - 1);
        Assert.Single(o.Steps);
        host.Frame();
        Assert.Equal(["begin@0", $"resumed@{frame}"], o.Steps);
    }

    [Theory]
    [MemberData(nameof(NextFrameWaits))]
    public void Routine_started_during_a_frame_never_resumes_in_that_frame(object wait)
    {
        var (host, o) = Setup();
        host.Frame();
        // One frame has passed, so the routine begins in frame 2. Its wait is already satisfied,
        // yet each pass must take a new frame: 3, then 4.
        o.StartInUpdate = x => Waits(x, wait, times: 2);
        host.Frames(3);
        Assert.Equal(["begin@2", "resumed@3", "resumed@4"], o.Steps);
    }

    /// <summary>
    /// Three waits with nothing left to wait for: a plain null, zero seconds and a condition that
    /// is already true.
    /// </summary>
    public static TheoryData<object> NextFrameWaits => new(null!, new WaitForSeconds(0f), new WaitUntil(() => true));

    [Fact]
    public void Realtime_wait_runs_while_the_time_scale_is_zero_and_game_wait_does_not()
    {
        var (host, o) = Setup();
        host.Engine.Clock.TimeScale = 0f;
        o.StartRoutine(Waits(o, new WaitForSecondsRealtime(0.3f)));
        var game = host.Add(new Node("game")).AddComponent<Owner>();
        game.StartRoutine(Waits(game, new WaitForSeconds(0.3f)));
        // Ten frames are well past 0.3 s, so the game-time routine is held by the zero time scale
        // and not by a short run.
        host.Frames(10);
        Assert.Equal(["begin@0", "resumed@3"], o.Steps);
        Assert.Equal(["begin@0"], game.Steps);
    }

    [Fact]
    public void Nested_routine_runs_to_its_end_before_the_outer_one_goes_on_in_the_same_frame()
    {
        var (host, o) = Setup();
        IEnumerator Inner()
        {
            o.Mark("inner");
            yield return new WaitForSeconds(0.2f);
            o.Mark("inner done");
        }
        IEnumerator Outer()
        {
            o.Mark("outer");
            // Yielding an iterator runs it as a nested routine. Its 0.2 s wait ends at frame 2,
            // where the outer body also goes on; the null after that costs one frame more.
            yield return Inner();
            o.Mark("outer done");
            yield return null;
            o.Mark("end");
        }
        o.StartRoutine(Outer());
        host.Frames(4);
        Assert.Equal(["outer@0", "inner@0", "inner done@2", "outer done@2", "end@3"], o.Steps);
    }

    [Fact]
    public void Yielding_a_routine_waits_for_it_and_an_awaitable_until_it_is_done()
    {
        var (host, o) = Setup();
        var load = new Flag();
        var worker = o.StartRoutine(Waits(o, new WaitForSeconds(0.3f)));
        IEnumerator Waiter()
        {
            yield return worker;
            o.Mark("worker finished");
            yield return load;
            o.Mark("loaded");
        }
        o.StartRoutine(Waiter());
        host.Frames(5);
        // Set after frame 5, so the waiter first sees it in frame 6. The worker's end, by
        // contrast, is seen in the same frame 3.
        load.IsDone = true;
        host.Frame();
        Assert.Equal(["begin@0", "resumed@3", "worker finished@3", "loaded@6"], o.Steps);
    }

    private sealed class Flag : IAwaitable
    {
        public bool IsDone { get; set; }
    }

    [Fact]
    public void Routines_stop_when_the_component_is_destroyed_or_the_node_switched_off_but_not_when_only_disabled()
    {
        var host = new HeadlessHost { FrameDelta = 0.1f };
        var destroyed = host.Add(new Node("a")).AddComponent<Owner>();
        var switchedOff = host.Add(new Node("b")).AddComponent<Owner>();
        var disabled = host.Add(new Node("c")).AddComponent<Owner>();
        foreach (var o in new[] { destroyed, switchedOff, disabled })
            o.StartRoutine(Waits(o, null!, times: 10));
        host.Frame();
        Component.Destroy(destroyed);
        switchedOff.Node.SetActive(false);
        disabled.Enabled = false;
        host.Frames(3);
        // Switching the node back on must not revive its routine, so its count stays at 2.
        switchedOff.Node.SetActive(true);
        host.Frames(2);
        Assert.Equal(3, destroyed.Steps.Count);    // destroy waits for the end of the next frame
        Assert.Equal(2, switchedOff.Steps.Count);
        // One "begin" plus a resume in each of the six frames. Its ten passes are not used up, so
        // it is the one routine still counted below.
        Assert.Equal(7, disabled.Steps.Count);
        Assert.Equal(1, host.Engine.Routines.Count);
    }

    [Fact]
    public void Stopping_a_routine_from_another_during_the_walk_keeps_it_from_resuming()
    {
        var (host, o) = Setup();
        var victim = o.StartRoutine(Waits(o, null!, times: 5));
        IEnumerator Stopper()
        {
            yield return null;
            // The victim was started first and has already resumed in frame 1 when this runs, so
            // its last step is in that frame.
            o.StopRoutine(victim);
            o.Mark("stopped");
        }
        o.StartRoutine(Stopper());
        host.Frames(3);
        Assert.Equal(["begin@0", "resumed@1", "stopped@1"], o.Steps);
        Assert.True(victim!.IsDone);
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    [Fact]
    public void Failing_routine_is_logged_and_ends_while_others_go_on()
    {
        var (host, o) = Setup();
        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        // Started first, so the healthy routine can only record its begin and three resumes if the
        // exception does not break the engine's walk.
        o.StartRoutine(Fails());
        o.StartRoutine(Waits(o, null!, times: 3));
        host.Frames(4);
        Assert.Equal(4, o.Steps.Count);
        Assert.Single(host.LogLines, l => l.StartsWith("routine of Owner on /owner threw InvalidOperationException: bad step"));
    }

    [Fact]
    public void Stop_all_routines_ends_only_that_components_routines()
    {
        var (host, o) = Setup();
        var other = host.Add(new Node("other")).AddComponent<Owner>();
        o.StartRoutine(Waits(o, null!, times: 5));
        o.StartRoutine(Waits(o, null!, times: 5));
        other.StartRoutine(Waits(other, null!, times: 5));
        o.StopAllRoutines();
        host.Frames(2);
        // Two begins and no resume, while the other component has its begin and two resumes.
        Assert.Equal(2, o.Steps.Count);
        Assert.Equal(3, other.Steps.Count);
    }

    [Fact]
    public void Detached_component_cannot_start_a_routine()
    {
        // The node was never added to a host, so there is no engine to run the routine: the result
        // is null and the body is not even begun.
        var loose = new Node("loose").AddComponent<Owner>();
        Assert.Null(loose.StartRoutine(Waits(loose, null!)));
        Assert.Empty(loose.Steps);
    }
}
