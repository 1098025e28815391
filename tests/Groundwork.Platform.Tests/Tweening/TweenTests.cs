/*
 * Checks tweens, which move a value of a node or component towards a target over time. Tests
 * create them through the static Tween methods or the engine's Tweens runner, adjust them by
 * chained calls on the returned handle, then step a headless host and compare values, callback
 * counts and log lines. Most hosts advance 0.1 s per frame, so a 1 s tween lands on frame 10 and
 * extra frames show that nothing happens after the end. The engine's active count shows whether
 * ended tweens were let go.
 */
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tweening;

namespace Groundwork.Platform.Tests.Tweening;

public class TweenTests
{
    // Tenths of a second keep the frame arithmetic readable: a 1 s tween ends on the 10th frame.
    private static HeadlessHost Host() => new() { FrameDelta = 0.1f };

    /// <summary>
    /// A component with one plain float to tween. The static accessors take the target as an object
    /// and cast it, so they fit the runner's getter and setter parameters without capturing an
    /// instance.
    /// </summary>
    private sealed class Gauge : Component
    {
        public float fillAmount;
        public static float Get(object o) => ((Gauge)o).fillAmount;
        public static void Set(object o, float v) => ((Gauge)o).fillAmount = v;
    }

    [Fact]
    public void Move_eases_out_quad_by_default_ends_exactly_on_target_and_completes_once()
    {
        var host = Host();
        var n = host.Add(new Node("load"));
        var completed = 0;
        Tween.MoveLocal(n, new Vector3(10, 0, -4), 1f).OnComplete(() => completed++);
        host.Frames(5);
        // Out-quad at half time gives 1 - 0.5 * 0.5 = 0.75 of the way to 10.
        Assert.Equal(7.5f, n.LocalPosition.X, 4);   // out-quad at half time
        host.Frames(4);
        Assert.Equal(0, completed);
        host.Frame();
        // Compared without tolerance: the last frame must land on the target itself, with no
        // rounding left over.
        Assert.Equal(new Vector3(10, 0, -4), n.LocalPosition);
        Assert.Equal(1, completed);
        host.Frames(3);
        Assert.Equal(1, completed);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    private sealed class StartsTweenInUpdate : Component
    {
        public bool Done;

        protected internal override void Update()
        {
            // The guard makes one tween only; a new one in each frame would restart the motion and
            // spoil the check.
            if (Done) return;
            Done = true;
            Tween.MoveLocalX(Node, 10f, 1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void Tween_made_during_a_frame_first_moves_in_the_next_frame()
    {
        var host = Host();
        var n = host.Add(new Node("n"));
        n.AddComponent<StartsTweenInUpdate>();
        host.Frame();
        // The tween was made during frame 1, which must not count towards its time. Frame 2 then
        // shows one tenth of the way.
        Assert.Equal(0f, n.LocalPosition.X);
        host.Frame();
        Assert.Equal(1f, n.LocalPosition.X, 4);
    }

    [Fact]
    public void Named_ease_replaces_the_default()
    {
        var host = Host();
        var n = host.Add(new Node("n"));
        Tween.MoveLocalX(n, 10f, 1f).SetEase(Ease.Linear);
        host.Frames(3);
        // Linear gives 3 after three tenths; the default out-quad would already be at 5.1.
        Assert.Equal(3f, n.LocalPosition.X, 4);
    }

    [Fact]
    public void Delayed_tween_leaves_the_target_alone_and_reads_its_start_when_the_delay_ends()
    {
        var host = Host();
        var n = host.Add(new Node("n"));
        var started = 0;
        var t = Tween.MoveLocalX(n, 10f, 1f).SetDelay(1f).SetEase(Ease.Linear).OnStart(() => started++);
        host.Frames(5);
        n.LocalPosition = new Vector3(4, 0, 0); // moved by someone else while the tween waits
        host.Frames(4);
        Assert.Equal(4f, n.LocalPosition.X);
        Assert.Equal(0, started);
        Assert.False(t.IsStarted);
        // The tenth frame uses up the 1 s delay exactly. The tween starts and reads 4 as its
        // origin, but no time is left over to move it.
        host.Frame();
        Assert.Equal(1, started);
        Assert.True(t.IsStarted);
        Assert.Equal(4f, n.LocalPosition.X);
        host.Frames(5);
        // Half of the remaining 6 is added to the start of 4; a start of 0 would give 5.
        Assert.Equal(7f, n.LocalPosition.X, 4); // from 4, not from 0
    }

    [Fact]
    public void Tweens_on_separate_axes_run_together()
    {
        var host = Host();
        var parent = host.Add(new Node("site"));
        parent.LocalPosition = new Vector3(100, 0, 0);
        var n = new Node("truck");
        n.SetParent(parent, false);
        n.LocalPosition = new Vector3(1, 2, 3);
        // These two work in world space, while the node sits under a parent at x = 100. World x =
        // 110 must therefore end as local x = 10, and each tween must leave the other axes alone,
        // so y stays 2.
        Tween.MoveX(n, 110f, 1f);
        Tween.MoveZ(n, -5f, 1f);
        host.Frames(11);
        Assert.Equal(new Vector3(110, 2, -5), n.Position);
        Assert.Equal(new Vector3(10, 2, -5), n.LocalPosition);
    }

    [Fact]
    public void Stages_chained_on_completion_follow_each_other_frame_by_frame()
    {
        // Level first, then turn and scale, then the height: three 0.25 s stages (frames of 1/20 s).
        var host = new HeadlessHost { FrameDelta = 0.05f };
        var n = host.Add(new Node("load"));
        var target = new Vector3(2, 1, 3);
        var doneAt = -1L;
        Tween.MoveLocalX(n, target.X, 0.25f);
        // Both moves end in the same frame, so only this one needs to carry the chain.
        Tween.MoveLocalZ(n, target.Z, 0.25f).OnComplete(() =>
        {
            Tween.Scale(n, 2f, 0.25f);
            Tween.RotateLocal(n, new Vector3(0, 90, 0), 0.25f).OnComplete(() =>
                Tween.MoveLocalY(n, target.Y, 0.25f).OnComplete(() => doneAt = host.Engine.Clock.FrameCount));
        });
        host.Frames(5);
        Assert.Equal(new Vector3(2, 0, 3), n.LocalPosition);
        // The second stage was created during frame 5 and first moves in frame 6, so the scale is
        // still untouched. Each stage therefore takes five whole frames, ending at 5, 10 and 15.
        Assert.Equal(Vector3.One, n.LocalScale);
        host.Frames(5);
        Assert.Equal(new Vector3(2f), n.LocalScale);
        Assert.Equal(new Vector3(0, 90, 0), n.LocalEulerAngles);
        Assert.Equal(0f, n.LocalPosition.Y);
        host.Frames(5);
        Assert.Equal(target, n.LocalPosition);
        Assert.Equal(15, doneAt);
    }

    [Theory]
    [InlineData(350f, 10f)]
    [InlineData(10f, 350f)]
    [InlineData(170f, 200f)]
    public void Rotation_takes_the_short_way_and_reads_back_exactly_at_the_end(float from, float to)
    {
        var host = Host();
        var n = host.Add(new Node("arm"));
        n.LocalEulerAngles = new Vector3(0, from, 0);
        // Linear easing makes every step equal, 2 degrees for the 20 degree cases and 3 for the 30
        // degree one, so the bound below can be tight.
        Tween.RotateLocal(n, new Vector3(0, to, 0), 1f).SetEase(Ease.Linear);
        var seen = new List<float>();
        for (var i = 0; i < 11; i++)
        {
            host.Frame();
            seen.Add(n.LocalEulerAngles.Y);
        }
        // Every step is a small turn (at most a tenth of the 20 or 30 degrees), never the long way.
        var prev = from;
        foreach (var y in seen)
        {
            // The difference is reduced to a signed turn first, because a reading that wraps from
            // 358 to 0 differs by -358 but is a turn of only 2 degrees. The extra 0.01 allows for
            // float error.
            Assert.InRange(MathF.Abs(Euler.Signed(y - prev)), 0f, 3.01f);
            prev = y;
        }
        Assert.Equal(new Vector3(0, to, 0), n.LocalEulerAngles);
    }

    [Fact]
    public void Rotation_past_ninety_degrees_reads_back_as_written()
    {
        var host = Host();
        var hand = host.Add(new Node("hand"));
        // 120 degrees about X is the same orientation as 60 with Y and Z both turned by 180, so
        // angles worked out from the orientation alone could come back in that other form. The
        // test demands the form that was written.
        Tween.RotateLocal(hand, new Vector3(120, 0, 0), 1f);
        host.Frames(11);
        Assert.Equal(new Vector3(120, 0, 0), hand.LocalEulerAngles);
    }

    [Fact]
    public void World_rotation_ends_on_the_world_angles_under_a_turned_parent()
    {
        var host = Host();
        var parent = host.Add(new Node("base"));
        parent.LocalEulerAngles = new Vector3(0, 30, 0);
        var cam = new Node("cam");
        cam.SetParent(parent, false);
        // Under a parent turned by 30 degrees, a world Y of 200 needs a local Y of 170, so writing
        // the target straight into the local angles would fail.
        Tween.Rotate(cam, new Vector3(20, 200, 0), 1f);
        host.Frames(11);
        var e = cam.EulerAngles;
        Assert.Equal(20f, e.X, 3);
        Assert.Equal(200f, e.Y, 3);
        // A tiny negative roll can read as almost 360, so it is made signed before the comparison
        // with 0.
        Assert.Equal(0f, Euler.Signed(e.Z), 3);
    }

    [Fact]
    public void Update_callback_reads_the_value_already_written_to_the_target()
    {
        // A progress bar whose label follows the fill: ceil(f * 100) + "%".
        var host = Host();
        // Added as a ready instance so that the fill is already 0.2 when the tween reads its
        // start.
        var gauge = host.Add(new Node("bar")).AddComponent(new Gauge { fillAmount = 0.2f }) as Gauge;
        var labels = new List<string>();
        host.Engine.Tweens.To(gauge!, Gauge.Get, Gauge.Set, 0.5f, 2f)
            .OnUpdate(() => labels.Add(MathF.Ceiling(gauge!.fillAmount * 100f) + "%"));
        host.Frames(21);
        // 2 s is 20 frames, and the callback runs once in each, the last included; frame 21 adds
        // none.
        Assert.Equal(20, labels.Count);
        Assert.Equal("50%", labels[^1]);
        // Sorting by number keeps equal labels in order, so this holds exactly when the percentage
        // never falls.
        Assert.Equal(labels.OrderBy(l => int.Parse(l.TrimEnd('%'))).ToList(), labels);
        Assert.Equal(0.5f, gauge!.fillAmount);
    }

    [Fact]
    public void Value_tween_hands_each_value_to_its_callback_and_stops_with_its_owner()
    {
        var host = Host();
        var owner = host.Add(new Node("owner")).AddComponent<Gauge>();
        var values = new List<float>();
        // This form has no getter or target property: the owner only decides how long the tween
        // lives, and each value goes to the callback.
        Tween.Value(owner, 0f, 1f, 1f, values.Add).SetEase(Ease.Linear);
        host.Frames(3);
        Assert.Equal([0.1f, 0.2f, 0.3f], values.Select(v => MathF.Round(v, 4)));
        Component.Destroy(owner);
        host.Frames(5);
        Assert.Equal(4, values.Count); // the frame of the destroy still ran the tween
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_stops_that_targets_tweens_and_its_components_tweens_only()
    {
        var host = Host();
        var panel = host.Add(new Node("pnMission"));
        var gauge = panel.AddComponent<Gauge>();
        var other = host.Add(new Node("other"));
        var completed = new List<string>();
        Tween.MoveLocalY(panel, -500f, 1f).OnComplete(() => completed.Add("panel"));
        // This tween's target is the component and not its node, so killing by node has to find it
        // through the node's components. That makes the count below 2.
        host.Engine.Tweens.To(gauge, Gauge.Get, Gauge.Set, 1f, 1f).OnComplete(() => completed.Add("gauge"));
        Tween.MoveLocalY(other, 5f, 1f).OnComplete(() => completed.Add("other"));
        host.Frames(3);
        Assert.True(Tween.IsTweening(panel));
        Assert.Equal(2, Tween.KillAll(panel));
        Assert.False(Tween.IsTweening(panel));
        var y = panel.LocalPosition.Y;
        host.Frames(10);
        // A plain kill leaves the value where it had got to, and the two killed tweens never
        // report completion.
        Assert.Equal(y, panel.LocalPosition.Y);
        Assert.Equal(["other"], completed);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_completes()
    {
        var host = Host();
        var n = host.Add(new Node("n"));
        var completed = 0;
        var t = Tween.MoveLocalX(n, 8f, 1f).SetDelay(5f).OnComplete(() => completed++);
        host.Frames(2);
        // Only 0.2 s of the 5 s delay has passed, so the jump must work on a tween that has not
        // started, and the completion callback must have run by the time Kill returns.
        t.Kill(complete: true);
        Assert.Equal(8f, n.LocalPosition.X);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Destroyed_target_stops_its_tweens_quietly()
    {
        var host = Host();
        var n = host.Add(new Node("n"));
        var child = new Node("child");
        // The child goes with its parent, so this covers tweens on the destroyed node, on a node
        // below it and on a component of that child.
        child.SetParent(n);
        var gauge = child.AddComponent<Gauge>();
        var calls = 0;
        Tween.MoveLocalX(n, 8f, 1f).OnComplete(() => calls++);
        Tween.Scale(child, 3f, 1f).SetDelay(0.5f).OnStart(() => calls++);
        host.Engine.Tweens.To(gauge, Gauge.Get, Gauge.Set, 1f, 1f).OnUpdate(() => calls += 100);
        host.Frames(2);
        n.Destroy();
        host.Frame(); // destroyed at the end of this frame
        // Reset here because tweens may still run in the frame that ends with the destroy; only
        // calls after it count as failures.
        calls = 0;
        host.Frames(12);
        Assert.Equal(0, calls);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
        Assert.Empty(host.LogLines);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_and_routines_while_unscaled_tweens_run()
    {
        var host = Host();
        var game = host.Add(new Node("game"));
        var overlay = host.Add(new Node("blackscreen"));
        var ticker = game.AddComponent<Ticker>();
        Tween.MoveLocalX(game, 10f, 1f).SetEase(Ease.Linear);
        // The unscaled tween follows real time and goes on while the time scale is zero.
        Tween.MoveLocalX(overlay, 10f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        host.Frames(3);
        // The routines begin in frame 1 and each 0.15 s wait takes two frames of 0.1 s, so ticks
        // fall on frames 3, 5 and 7.
        Assert.Equal((1, 1), (ticker.GameTicks, ticker.RealTicks));
        host.Engine.Clock.TimeScale = 0f;
        host.Frames(5);
        Assert.Equal(3f, game.LocalPosition.X, 4);
        Assert.Equal(8f, overlay.LocalPosition.X, 4);
        // Eight frames in all: the real-time routine has also ticked at 5 and 7, while the
        // game-time one has stood still since frame 3.
        Assert.Equal((1, 3), (ticker.GameTicks, ticker.RealTicks));
        host.Engine.Clock.TimeScale = 1f;
        host.Frames(3);
        // Game time resumes from where it froze, 3 + 3, with no jump for the five frozen frames.
        Assert.Equal(6f, game.LocalPosition.X, 4);
        Assert.Equal(10f, overlay.LocalPosition.X);
    }

    private sealed class Ticker : Component
    {
        public int GameTicks;
        public int RealTicks;

        protected internal override void Start()
        {
            StartRoutine(Every(new Platform.Timing.WaitForSeconds(0.15f), () => GameTicks++));
            StartRoutine(Every(new Platform.Timing.WaitForSecondsRealtime(0.15f), () => RealTicks++));
        }

        private static System.Collections.IEnumerator Every(object wait, Action tick)
        {
            // The loop has no end of its own, so the routine lasts as long as the engine keeps it.
            // The one wait object is reused on every pass.
            while (true)
            {
                yield return wait;
                tick();
            }
        }
    }

    [Fact]
    public void Failing_callbacks_are_logged_and_the_tween_still_ends_on_target()
    {
        var host = Host();
        var n = host.Add(new Node("n"));
        var completed = 0;
        // 0.5 s is five frames. The update callback throws in each and is logged each time, but
        // the tween must go on to its target. The completion callback counts before it throws, so
        // the count shows it was called.
        Tween.MoveLocalX(n, 8f, 0.5f)
            .OnUpdate(() => throw new InvalidOperationException("bad update"))
            .OnComplete(() => { completed++; throw new InvalidOperationException("bad complete"); });
        host.Frames(8);
        Assert.Equal(8f, n.LocalPosition.X);
        Assert.Equal(1, completed);
        Assert.Equal(5, host.LogLines.Count(l => l.StartsWith("tween OnUpdate of /n threw InvalidOperationException: bad update")));
        Assert.Single(host.LogLines, l => l.StartsWith("tween OnComplete of /n threw InvalidOperationException: bad complete"));
    }

    [Fact]
    public void Failing_setter_is_logged_and_ends_its_tween()
    {
        var host = Host();
        var gauge = host.Add(new Node("bar")).AddComponent<Gauge>();
        var completed = 0;
        // Unlike a failing callback, a failing setter means the value cannot be written, so the
        // tween ends at the first throw. One log line over twelve frames shows it is not tried
        // again, and completion is not reported.
        var t = host.Engine.Tweens.To(gauge, 0f, 1f, 1f, static (_, _) => throw new FormatException("no"))
            .OnComplete(() => completed++);
        host.Frames(12);
        Assert.False(t.IsActive);
        Assert.Equal(0, completed);
        Assert.Single(host.LogLines, l => l.StartsWith("tween value of Gauge on /bar threw FormatException: no"));
    }

    [Fact]
    public void Handle_of_an_ended_tween_cannot_touch_the_tween_that_reuses_its_slot()
    {
        var host = Host();
        var n = host.Add(new Node("n"));
        // Lasts a single frame, so its slot is free again well before the next tween is made.
        var old = Tween.MoveLocalX(n, 1f, 0.1f);
        host.Frames(3);
        Assert.False(old.IsActive);
        var fresh = Tween.MoveLocalX(n, 5f, 1f); // takes the pooled object back
        old.Kill();
        // Chaining on the ended handle must be accepted but do nothing. Had it reached the new
        // tween, the 9 s delay would keep x from 5, and the throwing callback would show up in the
        // log.
        old.SetDelay(9f).OnComplete(() => throw new InvalidOperationException("stale"));
        Assert.True(fresh.IsActive);
        host.Frames(11);
        Assert.Equal(5f, n.LocalPosition.X);
        Assert.Empty(host.LogLines);
    }

    [Fact]
    public void Zero_duration_tween_lands_on_its_first_frame()
    {
        var host = Host();
        var n = host.Add(new Node("n"));
        var completed = 0;
        // With no duration, elapsed time over duration is no usable progress, so this case must go
        // straight to the end value and still complete just once.
        Tween.Scale(n, new Vector3(1, 2, 3), 0f).OnComplete(() => completed++);
        host.Frames(2);
        Assert.Equal(new Vector3(1, 2, 3), n.LocalScale);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Fade_that_starts_after_its_delay_runs_its_start_callback_then()
    {
        // Fade in over 1 s; on completion fade out after 1 s, and act when the fade-out starts.
        var host = Host();
        var gauge = host.Add(new Node("blackscreen")).AddComponent<Gauge>();
        var runner = host.Engine.Tweens;
        // A time that cannot occur, so a start callback that never ran fails the check.
        var invokedAt = -1.0;
        // The fade-in ends at 1 s and its completion creates the fade-out. With a 1 s delay that
        // one starts at 2 s, when the callback must run, and reaches 0 on frame 30.
        runner.To(gauge, Gauge.Get, Gauge.Set, 1f, 1f).OnComplete(() =>
            runner.To(gauge, Gauge.Get, Gauge.Set, 0f, 1f).SetDelay(1f)
                .OnStart(() => invokedAt = host.Engine.Clock.Time));
        host.Frames(30);
        Assert.Equal(2.0, invokedAt, 5);
        Assert.Equal(0f, gauge.fillAmount);
    }

    [Fact]
    public void Tween_of_a_node_outside_a_live_scene_is_inactive()
    {
        // No engine runs this node, so the returned handle is inactive, yet chaining on it must
        // not throw. A default handle reports inactive in the same way.
        var t = Tween.MoveLocal(new Node("loose"), Vector3.One, 1f).SetDelay(1f);
        Assert.False(t.IsActive);
        Assert.False(default(Tween).IsActive);
    }
}
