/*
 * Runs small scenes on a HeadlessHost with chosen frame deltas and checks what a frame does: the
 * order of its steps, how many fixed steps it takes, what the clock reads and what happens when a
 * callback throws. Witness notes the callbacks it receives, Thrower fails in one chosen callback
 * and Counter counts updates. A test adds them to nodes, advances the host, then reads their
 * fields, the clock or the host's log. The expected numbers rest on a fixed step of 0.02 s, with
 * time left over from one frame carried into the next.
 */
using System.Collections;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tweening;

namespace Groundwork.Platform.Tests.FrameLoop;

public class FrameLoopTests
{
    // Writes each step of the frame it sees, with the clock's delta at that moment.
    private sealed class Witness : Component
    {
        public readonly List<string> Seen = [];
        public bool Primed;

        /// <summary>
        /// Rounding to three decimals lets the tests compare plain text such as "Update 0.05"
        /// despite float noise.
        /// </summary>
        private void Note(string step) => Seen.Add($"{step} {Engine!.Clock.DeltaTime:0.###}");

        protected internal override void Start() => Note("Start");
        protected internal override void FixedUpdate() => Note("FixedUpdate");
        protected internal override void Update()
        {
            Note("Update");
            // Later updates stop here, so the work below is scheduled once and leaves one note of
            // each kind.
            if (Primed) return;
            // Work for the next frame: a routine, a delayed call and a tween, each due then.
            Primed = true;
            // Resume yields before it notes anything, so its note falls in the next frame.
            StartRoutine(Resume());
            Invoke(nameof(Delayed), 0f);
            // At 0.01 s the tween is shorter than the test's 0.05 s frame, so a single step
            // finishes it and leaves a single note.
            Engine!.Tweens.Value(0f, 1f, 0.01f, _ => Note("tween")).SetLink(this);
        }
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDestroy() => Note("OnDestroy");

        public void Delayed() => Note("delayed");

        private IEnumerator Resume()
        {
            yield return null;
            Note("routine");
        }
    }

    private sealed class Thrower : Component
    {
        /// <summary>
        /// Must equal a callback's name exactly. It is set before the component is added, so that
        /// even Awake can fail.
        /// </summary>
        public string Step = "";

        private void Fail(string step)
        {
            if (step == Step) throw new InvalidOperationException("boom");
        }

        protected internal override void Awake() => Fail("Awake");
        protected internal override void OnEnable() => Fail("OnEnable");
        protected internal override void Start() => Fail("Start");
        protected internal override void FixedUpdate() => Fail("FixedUpdate");
        protected internal override void Update() => Fail("Update");
        protected internal override void LateUpdate() => Fail("LateUpdate");
        protected internal override void OnDisable() => Fail("OnDisable");
        protected internal override void OnDestroy() => Fail("OnDestroy");
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void One_frame_runs_its_steps_in_order_and_the_delta_reads_the_step_during_fixed_steps()
    {
        // With 0.05 s frames the first takes two fixed steps and leaves 0.01 s. The second then
        // has 0.06 s to spend and takes three, which is why three are expected below.
        var host = new HeadlessHost { FrameDelta = 0.05f };
        var w = host.Add(new Node("w")).AddComponent<Witness>();
        host.Frame();
        // The first frame holds Start and the scheduling, so its notes are dropped and the next
        // frame is read alone.
        w.Seen.Clear();
        host.Frame();

        Assert.Equal(
            ["FixedUpdate 0.02", "FixedUpdate 0.02", "FixedUpdate 0.02", "Update 0.05", "routine 0.05", "delayed 0.05", "tween 0.05", "LateUpdate 0.05"],
            w.Seen);

        // Destroying takes effect at the end of the next frame: the node still gets its
        // LateUpdate, and OnDestroy comes last.
        w.Node.Destroy();
        w.Seen.Clear();
        host.Frame();
        Assert.Equal("OnDestroy", w.Seen[^1].Split(' ')[0]);
        Assert.Equal("LateUpdate", w.Seen[^2].Split(' ')[0]);
    }

    [Fact]
    public void Start_runs_before_the_first_fixed_step_of_its_frame()
    {
        // The delta equals one fixed step, so exactly one is due in the very first frame.
        var host = new HeadlessHost { FrameDelta = 0.02f };
        var w = host.Add(new Node("w")).AddComponent<Witness>();
        host.Frame();
        Assert.Equal(["Start 0.02", "FixedUpdate 0.02", "Update 0.02", "LateUpdate 0.02"], w.Seen);
    }

    // Frame deltas, fixed steps taken in each frame.
    [Theory]
    [InlineData(new[] { 0.02f, 0.02f, 0.02f }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 0.05f, 0.05f }, new[] { 2, 3 })]
    [InlineData(new[] { 0.01f, 0.01f, 0.01f, 0.01f }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 0.3f, 0.02f }, new[] { 8, 1 })] // 15 due: capped at 8, the backlog dropped
    [InlineData(new[] { 2f, 0f }, new[] { 8, 0 })] // clamped to 1/3 s first
    [InlineData(new[] { float.NaN, -1f, float.PositiveInfinity }, new[] { 0, 0, 0 })] // not a usable delta: no time passes
    public void Fixed_steps_follow_game_time_with_a_cap_on_catching_up(float[] deltas, int[] steps)
    {
        var host = new HeadlessHost();
        var taken = new List<int>();
        foreach (var d in deltas)
        {
            // The step count is a running total, so the difference across the frame gives that
            // frame's steps. For deltas of 0.01 s the first frame takes none and the second, with
            // 0.02 s gathered, takes one.
            var before = host.Engine.Clock.FixedStepCount;
            host.Frame(d);
            taken.Add((int)(host.Engine.Clock.FixedStepCount - before));
        }
        Assert.Equal(steps, taken);
    }

    [Fact]
    public void A_long_real_frame_counts_as_a_third_of_a_second_and_the_time_scale_applies_to_game_time_only()
    {
        var host = new HeadlessHost();
        var clock = host.Engine.Clock;
        clock.TimeScale = 0.5f;
        // The 5 s delta is cut to 1/3 s, then halved by the time scale to 1/6 s of game time. That
        // is 8.33 fixed steps, so 8 are taken.
        host.Frame(5f);
        Assert.Equal(1f / 3f, clock.UnscaledDeltaTime, 6);
        Assert.Equal(1f / 6f, clock.DeltaTime, 6);
        Assert.Equal(1d / 3d, clock.UnscaledTime, 6);
        Assert.Equal(1d / 6d, clock.Time, 6);
        Assert.Equal(8, clock.FixedStepCount);
        Assert.Equal(1, clock.FrameCount);
    }

    [Fact]
    public void At_time_scale_zero_updates_still_run_and_unscaled_time_goes_on()
    {
        var host = new HeadlessHost();
        var counter = host.Add(new Node("n")).AddComponent<Counter>();
        host.Engine.Clock.TimeScale = 0f;
        // Sixty frames of the default 1/60 s make one second of unscaled time, while game time
        // stays at zero and no fixed step falls due.
        host.Frames(60);
        Assert.Equal(60, counter.Updates);
        Assert.Equal(0L, host.Engine.Clock.FixedStepCount);
        Assert.Equal(0d, host.Engine.Clock.Time);
        Assert.Equal(1d, host.Engine.Clock.UnscaledTime, 5);
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_failing_step_is_logged_with_type_and_path_and_the_frame_goes_on(string step)
    {
        var host = new HeadlessHost { FrameDelta = 0.02f };
        var site = host.Add(new Node("Site"));
        var bad = new Node("Bad");
        // The parent gives the failing node the path /Site/Bad that the log line must show.
        bad.SetParent(site, false);
        var good = host.Add(new Node("Good")).AddComponent<Counter>();
        bad.AddComponent(new Thrower { Step = step });
        host.Frames(2);
        bad.Destroy();
        host.Frames(2);

        // The healthy component must update in all four frames, whichever callback of its
        // neighbour throws.
        Assert.Equal(4, good.Updates);
        var failures = host.LogLines.Where(l => l.StartsWith($"Thrower.{step} on /Site/Bad threw InvalidOperationException: boom", StringComparison.Ordinal)).ToList();
        // The per-frame steps fail in each of the three frames before the destroy lands.
        Assert.Equal(step is "FixedUpdate" or "Update" or "LateUpdate" ? 3 : 1, failures.Count);
    }

    [Fact]
    public void Headless_host_steps_whole_frames_for_seconds_and_stops_when_the_condition_holds()
    {
        var host = new HeadlessHost { FrameDelta = 0.1f };
        // 1.05 s at 0.1 s a frame is 10.5 frames, rounded up to 11. The condition then stops the
        // run four frames later, at 15, and the last call uses up its 0.5 s in five more, reaching
        // 20.
        host.Seconds(1.05);
        Assert.Equal(11, host.Engine.Clock.FrameCount);
        Assert.True(host.RunUntil(() => host.Engine.Clock.FrameCount == 15, 1));
        Assert.Equal(15, host.Engine.Clock.FrameCount);
        Assert.False(host.RunUntil(() => false, 0.5));
        Assert.Equal(20, host.Engine.Clock.FrameCount);
    }
}
