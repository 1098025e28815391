/*
 * Tests the mission sequencer, which counts steps towards the current objective, runs its
 * completion list and moves on to the next statement after a wait. MissionLevel puts a MissionAI
 * on a gameplay rig's level root, counts completions per objective and runs the first frame, so
 * the tests receive a started level. They then call MissionDone and step the clock, reading count
 * and index at once but the progress label only after 2.1 s, when it has settled. Whatever must be
 * in place before the start, such as listeners or test mode, goes through the configure callback.
 */
using Groundwork.Game.Missions;
using Groundwork.Game.Shell;
using Groundwork.Game.Tests.Shell;
using Groundwork.Platform.Events;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Tests.Missions;

public sealed class MissionAITests
{
    [Fact]
    public void A_three_step_objective_shows_each_step_runs_its_list_and_three_seconds_later_the_next_statement_at_zero()
    {
        using var level = new MissionLevel(("Load the crates", 3), ("Drive to the gate", 1));
        Assert.Equal("Load the crates", level.Statement);

        // One step of three is 33.3 percent and two are 66.7; the labels expected are the next
        // whole percent up, 34 and 67.
        foreach (var (steps, label) in new[] { (1, "34%"), (2, "67%") })
        {
            level.Mission.MissionDone();
            level.Shell.Seconds(2.1);
            Assert.Equal(label, level.Rig.Label.text);
            Assert.Equal(steps, level.Mission.count);
            Assert.Equal(0, level.Completions[0]);
        }

        level.Mission.MissionDone();
        // The list runs inside the completing call, and allow turns false with it; that flag is
        // what marks the wait.
        Assert.Equal(1, level.Completions[0]);
        Assert.False(level.Mission.allow);
        level.Shell.Seconds(2.1);
        Assert.Equal("100%", level.Rig.Label.text);
        Assert.Equal("Load the crates", level.Statement);

        // 3.1 s after the completing step, just past the change of statement.
        level.Shell.Seconds(1.0);
        Assert.Equal("Drive to the gate", level.Statement);
        Assert.Equal(1, level.Mission.index);
        Assert.Equal(0, level.Mission.count);
        Assert.True(level.Mission.allow);
        // The bar runs back from full in its own time, so it is read later than the count, which
        // was zero at once.
        level.Shell.Seconds(2.1);
        Assert.Equal(0f, level.Rig.Fill.fillAmount);
        Assert.Equal("0%", level.Rig.Label.text);
    }

    [Fact]
    public void The_new_statement_comes_exactly_three_seconds_after_the_completing_step()
    {
        using var level = new MissionLevel(("First", 1), ("Second", 1));
        level.Mission.MissionDone();
        // Checks at 2.95 s and 3.05 s close in on the three seconds from both sides.
        level.Shell.Seconds(2.95);
        Assert.Equal("First", level.Statement);
        level.Shell.Seconds(0.1);
        Assert.Equal("Second", level.Statement);
    }

    [Fact]
    public void Steps_during_the_wait_and_in_the_completing_frame_are_dropped()
    {
        using var level = new MissionLevel(("First", 2), ("Second", 2));
        level.Mission.MissionDone();
        level.Mission.MissionDone();
        // The second call completed the objective; this third one falls in the same frame and must
        // not carry over to the next objective.
        level.Mission.MissionDone();
        Assert.Equal(2, level.Mission.count);
        level.Shell.Seconds(1);
        level.Mission.MissionDone();
        Assert.Equal(2, level.Mission.count);
        level.Shell.Seconds(2.1);

        Assert.Equal(1, level.Mission.index);
        Assert.Equal(0, level.Mission.count);
        // The first step after the wait counts as 1 of 2, which shows that none of the dropped
        // steps were kept.
        level.Mission.MissionDone();
        Assert.Equal(1, level.Mission.count);
        Assert.Equal(0, level.Completions[1]);
        Assert.Equal(1, level.Completions[0]);
    }

    [Fact]
    public void Reset_sets_the_bar_and_the_count_back_to_zero_and_keeps_the_statement()
    {
        using var level = new MissionLevel(("First", 3));
        level.Mission.MissionDone();
        level.Mission.MissionDone();
        level.Shell.Seconds(2.1);

        level.Mission.ResetMissionAI();
        level.Shell.Seconds(2.1);

        Assert.Equal(0, level.Mission.count);
        Assert.Equal("0%", level.Rig.Label.text);
        Assert.Equal("First", level.Statement);
        // Two steps of three leave the objective open. Had the reset kept the old count of 2, the
        // first of these would have completed it.
        level.Mission.MissionDone();
        level.Mission.MissionDone();
        Assert.Equal(0, level.Completions[0]);
    }

    [Fact]
    public void The_first_tap_on_the_statement_panel_runs_the_click_list_once_and_level_data_calls_on_the_button_stay()
    {
        using var level = new MissionLevel(configure: (mission, rig) =>
        {
            var recorder = rig.Canvas.AddComponent<CallRecorder>();
            // Bound by method name, as a call from level data would be, and before the level
            // starts. It has to survive whatever the sequencer does to the button for its own
            // click list.
            rig.MissionButton.onClick.AddCall(EventCall.TryBind(recorder, nameof(CallRecorder.Hit), null, out _)!);
        });
        var clicks = 0;
        level.Mission.onLevelStart_onClick.AddListener(() => clicks++);
        var recorder = level.Rig.Canvas.GetComponent<CallRecorder>()!;
        // The panel slides in over 1.5 s.
        level.Shell.Seconds(1.6);

        for (var tap = 0; tap < 3; tap++)
        {
            level.Shell.Engine.Input.Pointer.Tap(level.Rig.Mission.ScreenCenter);
            // A frame per tap, so that the three taps are handled as separate clicks.
            level.Shell.Frame();
        }

        Assert.Equal(1, clicks);
        Assert.Equal(3, recorder.Calls);
    }

    [Fact]
    public void The_start_list_runs_once_before_the_first_statement()
    {
        var runs = 0;
        // The start happens inside the MissionLevel constructor; a listener added after it would
        // miss the event.
        using var level = new MissionLevel(configure: (mission, _) => mission.onLevelStart.AddListener(() => runs++));
        level.Shell.Seconds(1);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Test_mode_completes_the_chosen_objective_at_start_and_shows_the_one_after_it_three_seconds_later()
    {
        using var level = new MissionLevel([("One", 1), ("Two", 2), ("Three", 1)], (mission, _) =>
        {
            mission.testing = true;
            // Counted from 1: task 2 is objective[1], the one named Two.
            mission.test_task = 2;
        });
        // Two needs two steps but completes without any, and One is passed over with no run of its
        // list.
        Assert.Equal([0, 1, 0], level.Completions);
        Assert.Equal(1, level.Mission.index);
        Assert.True(level.Mission.allow);
        // Steps count during the wait of test mode.
        level.Mission.MissionDone();
        Assert.Equal(1, level.Mission.count);

        level.Shell.Seconds(3.05);
        Assert.Equal("Three", level.Statement);
        Assert.Equal(2, level.Mission.index);
        // The step counted during the wait is gone again, because moving on sets the count to
        // zero.
        Assert.Equal(0, level.Mission.count);
    }

    /// <summary>
    /// 0 and 4 lie right beside the valid range of 1 to 3.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_test_task_outside_the_objectives_is_ignored_with_a_warning(int task)
    {
        using var level = new MissionLevel([("One", 1), ("Two", 1), ("Three", 1)], (mission, _) =>
        {
            mission.testing = true;
            mission.test_task = task;
        });
        Assert.Equal([0, 0, 0], level.Completions);
        Assert.Equal(0, level.Mission.index);
        Assert.Contains(level.Shell.Log, l => l.Contains($"test_task {task} is outside 1..3", StringComparison.Ordinal));
        // After the warning the mission runs as usual from the first objective, which one step
        // completes.
        level.Mission.MissionDone();
        Assert.Equal(1, level.Completions[0]);
    }

    [Fact]
    public void Without_objectives_steps_and_resets_are_ignored_with_a_warning()
    {
        using var level = new MissionLevel([], null);
        level.Mission.MissionDone();
        level.Mission.ResetMissionAI();
        level.Shell.Seconds(1);
        Assert.Equal(0, level.Mission.count);
        Assert.Contains(level.Shell.Log, l => l.EndsWith("no objectives; steps are ignored", StringComparison.Ordinal));
        Assert.DoesNotContain(level.Shell.Log, l => l.Contains("threw", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void An_objective_count_below_one_is_completed_by_one_step(int steps)
    {
        using var level = new MissionLevel(("Odd", steps), ("Next", 1));
        // Reported at start, before any step is made.
        Assert.Contains(level.Shell.Log, l => l.Contains($"objective[0].count is {steps}; one step completes it", StringComparison.Ordinal));
        level.Mission.MissionDone();
        Assert.Equal(1, level.Completions[0]);
        level.Shell.Seconds(3.05);
        Assert.Equal("Next", level.Statement);
        // The label is checked on the next objective too, so that an odd count leaves no odd
        // percentage behind.
        level.Shell.Seconds(2.1);
        Assert.Equal("0%", level.Rig.Label.text);
    }

    [Fact]
    public void A_late_step_counts_after_its_delay()
    {
        using var level = new MissionLevel(("First", 2));
        level.Mission.LateMissionDone(1.5f);
        level.Shell.Seconds(1.4);
        Assert.Equal(0, level.Mission.count);
        // 1.4 s and then 1.55 s, on either side of the 1.5 s delay.
        level.Shell.Seconds(0.15);
        Assert.Equal(1, level.Mission.count);
    }

    [Fact]
    public void After_the_last_objective_each_further_step_completes_it_again()
    {
        using var level = new MissionLevel(("Only", 2));
        level.Mission.MissionDone();
        level.Mission.MissionDone();
        level.Shell.Seconds(3.05);
        // With no next objective, index and count stay as they were, at 0 and 2.
        Assert.Equal(0, level.Mission.index);
        Assert.Equal(2, level.Mission.count);

        level.Mission.MissionDone();
        // A single step is enough this time, because the count was already full.
        Assert.Equal(2, level.Completions[0]);
        level.Shell.Seconds(2.1);
        Assert.Equal("100%", level.Rig.Label.text);
    }

    /// <summary>
    /// Target for a call bound by name: it needs a component with a method that EventCall.TryBind
    /// can find.
    /// </summary>
    public sealed class CallRecorder : Component
    {
        public int Calls;

        public void Hit() => Calls++;
    }

    /// <summary>A gameplay rig whose level 1 root carries a sequencer with the given objectives, started.</summary>
    private sealed class MissionLevel : IDisposable
    {
        public MissionLevel(params (string Statement, int Count)[] objectives)
            : this(objectives, null)
        {
        }

        /// <summary>
        /// Builds in a fixed order: mission, rig, configure, then the rig joins the shell and one
        /// frame starts it. Moving configure after AddTo would let the start run without its
        /// settings.
        /// </summary>
        public MissionLevel((string Statement, int Count)[] objectives, Action<MissionAI, GameplayRig>? configure = null)
        {
            Shell = new ShellHost();
            Completions = new int[objectives.Length];
            var mission = new MissionAI
            {
                objective = objectives.Select((o, i) => new MissionAI.Objective { Statement = o.Statement, count = o.Count }).ToArray(),
            };
            for (var i = 0; i < objectives.Length; i++)
            {
                // A for loop has one variable for all its rounds. Without this copy the listeners
                // would see i at its final value, which is past the end of Completions.
                var k = i;
                mission.objective[i].onTaskComplete.AddListener(() => Completions[k]++);
            }
            Rig = GameplayRig.Build(1, roots => roots[0].AddComponent(mission));
            configure?.Invoke(mission, Rig);
            Mission = mission;
            Rig.AddTo(Shell);
            Shell.Frame();
        }

        /// <summary>
        /// For tests that care about the hook and not about the objectives: one objective of one
        /// step.
        /// </summary>
        public MissionLevel(Action<MissionAI, GameplayRig> configure)
            : this([("First", 1)], configure)
        {
        }

        public ShellHost Shell { get; }
        public GameplayRig Rig { get; }
        public MissionAI Mission { get; }
        public int[] Completions { get; }
        public string Statement => Rig.Statement.text;

        public void Dispose() => Shell.Dispose();
    }
}
