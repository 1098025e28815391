/*
 * Plays the tutorial on a small level whose root carries a mission and a row of hidden message
 * nodes. Level saves the level number and the tips setting before it adds the tutorial, then runs
 * one frame so that the tutorial can start. The tests call the step methods, let time pass, and
 * compare three things: the tutorial's count, the message on show and the mission's count. A step
 * is accepted only when its place in the order equals the current count.
 */
using Groundwork.Game.Missions;
using Groundwork.Game.Tests.Shell;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Missions;

public sealed class TutorialTests
{
    /// <summary>
    /// The index in this array is the count at which that step is accepted: entry 0 is due at count
    /// 0, entry 8 at count 8.
    /// </summary>
    private static readonly Action<Tutorial>[] StepsInOrder =
    [
        t => t.CharacterMove(), t => t.CharacterRotate(), t => t.PickUpCar(), t => t.GunAimSet(), t => t.ShootFire(),
        t => t.PlayerHealth(), t => t.MissionHelp(), t => t.MissionKey(), t => t.Radar(),
    ];

    private sealed class Level : IDisposable
    {
        public Level(int savedLevel, int messages = Tutorial.Steps, bool skipTips = false)
        {
            Shell = new ShellHost();
            Shell.Save(level: savedLevel);
            if (skipTips) Groundwork.Game.Settings.GameSettings.Set(Groundwork.Game.Settings.GameSettings.SkipTips, 1);
            var root = Shell.Host.Add(new Node("Level1"));
            // The single objective needs a count of 1, so one report from the tutorial is all the
            // mission receives.
            Mission = root.AddComponent(new MissionAI { objective = [new MissionAI.Objective { Statement = "Learn the controls", count = 1 }] }) as MissionAI ?? throw new InvalidOperationException();
            // Messages start switched off, so a message found active was shown by the tutorial.
            Messages = Enumerable.Range(0, messages).Select(i =>
            {
                var m = new Node($"Message{i}");
                m.SetParent(root, false);
                m.SetActive(false);
                return m;
            }).ToArray();
            Tutorial = root.AddComponent(new Tutorial { tutorials = Messages }) as Tutorial ?? throw new InvalidOperationException();
            Shell.Frame();
        }

        public ShellHost Shell { get; }
        public MissionAI Mission { get; }
        public Node[] Messages { get; }
        public Tutorial Tutorial { get; }

        /// <summary>
        /// Gives the index of the first active message, or -1 if none is active or there are none.
        /// </summary>
        public int Shown() => Array.FindIndex(Messages, m => m.ActiveSelf);

        public void Dispose() => Shell.Dispose();
    }

    [Fact]
    public void With_the_skip_tutorial_tips_setting_no_message_shows_and_the_step_is_reported_at_once()
    {
        using var level = new Level(savedLevel: 1, skipTips: true);
        level.Shell.Frame();
        Assert.Equal(-1, level.Shown());
        // No step was called, so this one report comes from the tutorial's own start with the tips
        // skipped.
        Assert.Equal(1, level.Mission.count);
        // A late step call (a message's button) does nothing more.
        level.Tutorial.CharacterMove();
        // 1.5 s is longer than the one-second wait between messages, so a late reaction would have
        // shown by now.
        level.Shell.Seconds(1.5);
        Assert.Equal(1, level.Mission.count);
        Assert.Equal(-1, level.Shown());
    }

    [Fact]
    public void Nine_steps_in_order_show_each_next_message_a_second_later_and_the_last_reports_one_step()
    {
        using var level = new Level(savedLevel: 1);
        Assert.Equal(0, level.Shown());
        for (var k = 0; k < Tutorial.Steps; k++)
        {
            StepsInOrder[k](level.Tutorial);
            Assert.Equal(k + 1, level.Tutorial.count);
            // The old message disappears at the call itself, while the next one waits for its
            // second.
            Assert.Equal(-1, level.Shown());
            // 0.95 s and then 0.1 s more bracket the one-second delay: nothing at 0.95 s, the next
            // message at 1.05 s.
            level.Shell.Seconds(0.95);
            Assert.Equal(-1, level.Shown());
            Assert.Equal(0, level.Mission.count);
            level.Shell.Seconds(0.1);
            // After the ninth step (k = 8) there is no message left to show; the mission's count
            // changes instead.
            if (k < Tutorial.Steps - 1) Assert.Equal(k + 1, level.Shown());
        }
        Assert.Equal(1, level.Mission.count);
        // The digit at the end is the saved level: 1 here, 2 in the test outside level 1.
        Assert.Contains("First Click1", level.Shell.Log);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    public void A_step_out_of_turn_does_nothing(int step)
    {
        using var level = new Level(savedLevel: 1);
        StepsInOrder[step](level.Tutorial);
        level.Shell.Seconds(1.5);
        Assert.Equal(0, level.Tutorial.count);
        Assert.Equal(0, level.Shown());
        StepsInOrder[0](level.Tutorial);
        // The repeated call comes when the count is already 1, so it is out of turn and the count
        // stays 1.
        StepsInOrder[0](level.Tutorial);
        Assert.Equal(1, level.Tutorial.count);
    }

    [Fact]
    public void Outside_level_1_no_step_acts_but_the_first_still_logs()
    {
        using var level = new Level(savedLevel: 2);
        level.Tutorial.CharacterMove();
        level.Shell.Seconds(1.5);
        Assert.Equal(0, level.Tutorial.count);
        Assert.Equal(0, level.Shown());
        Assert.Contains("First Click2", level.Shell.Log);
    }

    [Fact]
    public void Missing_messages_are_logged_once_and_the_sequence_still_ends_with_its_step()
    {
        // Messages 0 to 2 exist, so index 3 is the first one missing.
        using var level = new Level(savedLevel: 1, messages: 3);
        foreach (var step in StepsInOrder)
        {
            step(level.Tutorial);
            // 1.1 s lets the delayed next message fall due before the following step is called.
            level.Shell.Seconds(1.1);
        }
        Assert.Equal(Tutorial.Steps, level.Tutorial.count);
        Assert.Equal(1, level.Mission.count);
        // Steps beyond the third run past the end of the array, yet the entry for index 3 appears
        // just once in the log.
        Assert.Single(level.Shell.Log, l => l.Contains("'tutorials[3]' is not set"));
    }
}
