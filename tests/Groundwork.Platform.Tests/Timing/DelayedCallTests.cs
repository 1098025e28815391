/*
 * Checks calls scheduled by method name on a component, driven by a headless host whose frames
 * each add 0.1 s of game time. A test builds a host with one Trigger on the node "gate", schedules
 * calls, steps frames, then compares the frame numbers Trigger recorded. Frame 0 is the state
 * before the first step, so a call scheduled there with a 0.5 s delay is expected at frame 5.
 */
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Timing;

public class DelayedCallTests
{
    private sealed class Trigger : Component
    {
        public readonly List<long> EnabledAt = [];
        public int Other;
        public bool InvokeFromUpdate;

        public void EnableCollider() => EnabledAt.Add(Engine!.Clock.FrameCount);
        private void Secret() => Other++;
        public void Fail() => throw new InvalidOperationException("broken");

        // The contact reaction: at most one re-enable pending, one second after the latest contact.
        public void OnContact()
        {
            // Cancelling first is what keeps a single call pending; without it each contact would
            // add one more.
            CancelInvoke(nameof(EnableCollider));
            Invoke(nameof(EnableCollider), 1f);
        }

        protected internal override void Update()
        {
            if (!InvokeFromUpdate) return;
            // Cleared before scheduling so that later frames do not schedule again.
            InvokeFromUpdate = false;
            Invoke(nameof(EnableCollider), 0f);
        }
    }

    private static (HeadlessHost Host, Trigger Trigger) Setup()
    {
        var host = new HeadlessHost { FrameDelta = 0.1f };
        var t = host.Add(new Node("gate")).AddComponent<Trigger>();
        return (host, t);
    }

    [Fact]
    public void Call_runs_once_in_the_first_frame_its_delay_has_passed()
    {
        var (host, t) = Setup();
        t.Invoke(nameof(Trigger.EnableCollider), 0.5f);
        Assert.True(t.IsInvoking(nameof(Trigger.EnableCollider)));
        host.Frames(4);
        Assert.Empty(t.EnabledAt);
        host.Frames(4);
        Assert.Equal([5L], t.EnabledAt);
        Assert.False(t.IsInvoking(nameof(Trigger.EnableCollider)));
    }

    [Fact]
    public void Zero_delay_call_made_during_a_frame_runs_in_the_next_frame()
    {
        var (host, t) = Setup();
        host.Frame();
        t.InvokeFromUpdate = true;
        host.Frame();
        // The call was scheduled in frame 2, so even with no delay it waits for frame 3.
        Assert.Empty(t.EnabledAt);
        host.Frame();
        Assert.Equal([3L], t.EnabledAt);
    }

    [Fact]
    public void Cancel_by_name_drops_only_calls_of_that_name()
    {
        var (host, t) = Setup();
        t.Invoke(nameof(Trigger.EnableCollider), 0.2f);
        t.Invoke(nameof(Trigger.EnableCollider), 0.3f);
        t.Invoke("Secret", 0.2f);
        t.CancelInvoke(nameof(Trigger.EnableCollider));
        Assert.False(t.IsInvoking(nameof(Trigger.EnableCollider)));
        Assert.True(t.IsInvoking("Secret"));
        host.Frames(5);
        Assert.Empty(t.EnabledAt);
        Assert.Equal(1, t.Other); // private methods are found too
    }

    [Fact]
    public void Rescheduling_after_cancel_keeps_one_pending_call_timed_from_the_latest_schedule()
    {
        var (host, t) = Setup();
        t.OnContact();
        host.Frames(5);
        t.OnContact();
        // The first contact was due at frame 10. The second, at frame 5, replaces it with one due
        // at frame 15, so 14 frames pass with no call.
        Assert.Equal(1, host.Engine.DelayedCalls.Count);
        host.Frames(9);
        Assert.Empty(t.EnabledAt);
        host.Frames(5);
        Assert.Equal([15L], t.EnabledAt);
    }

    [Fact]
    public void Unknown_method_is_reported_and_nothing_is_scheduled()
    {
        var (host, t) = Setup();
        // The name is misspelled on purpose, so the lookup finds no method.
        t.Invoke("EnableColider", 0.1f);
        Assert.Equal(0, host.Engine.DelayedCalls.Count);
        Assert.Single(host.LogLines, l => l.Contains("Trigger has no parameterless method 'EnableColider'") && l.Contains("/gate"));
    }

    [Fact]
    public void Calls_of_a_destroyed_component_are_dropped_and_a_failing_call_is_logged()
    {
        var (host, t) = Setup();
        var other = host.Add(new Node("other")).AddComponent<Trigger>();
        t.Invoke(nameof(Trigger.EnableCollider), 0.3f);
        other.Invoke(nameof(Trigger.Fail), 0.1f);
        other.Invoke(nameof(Trigger.EnableCollider), 0.2f);
        // The destroyed component's call was due at frame 3 and is dropped. On the other node the
        // call at frame 1 throws, yet the one at frame 2 still runs.
        Component.Destroy(t);
        host.Frames(5);
        Assert.Empty(t.EnabledAt);
        Assert.Equal([2L], other.EnabledAt);
        Assert.Single(host.LogLines, l => l.StartsWith("delayed call Trigger.Fail on /other threw InvalidOperationException: broken"));
    }

    [Fact]
    public void Delayed_call_waits_while_the_time_scale_is_zero()
    {
        var (host, t) = Setup();
        t.Invoke(nameof(Trigger.EnableCollider), 0.25f);
        host.Frames(2);
        host.Engine.Clock.TimeScale = 0f;
        host.Frames(10);
        Assert.Empty(t.EnabledAt);
        host.Engine.Clock.TimeScale = 1f;
        host.Frame();
        // Game time stands at 0.2 s through the ten frozen frames while the frame count goes on,
        // so the 0.25 s delay passes at frame 13.
        Assert.Equal([13L], t.EnabledAt);
    }
}
