/*
 * Runs the autoplay driver on a small gameplay scene and checks how a run ends: level complete,
 * game over, out of time, or a level it cannot play. Each test opens its own shell, and Playing
 * builds the scene in it and starts the driver. The test then causes an ending and runs frames so
 * that the driver can notice it. Results are read from the driver's state and message, the shell's
 * log and the engine's input axes.
 */
using System.Numerics;
using Groundwork.Game.Bots;
using Groundwork.Game.Missions;
using Groundwork.Game.Shell;
using Groundwork.Game.Tests.Shell;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Bots;

public sealed class AutoplayDriverTests
{
    /// <summary>A gameplay rig whose first level root is named <paramref name="levelName"/> and has two objectives.</summary>
    private static (GameplayRig Rig, AutoplayDriver Driver) Playing(ShellHost shell, string levelName = "SiteYard", int expected = 0, int levels = 2, Action<Node>? fillLevel = null)
    {
        // The level's name, content and mission are in place before the driver joins the scene,
        // since the driver looks for a bot by that name within its first frames.
        var rig = GameplayRig.Build(levels, roots =>
        {
            roots[0].Name = levelName;
            fillLevel?.Invoke(roots[0]);
            roots[0].AddComponent(new MissionAI
            {
                objective = [new MissionAI.Objective { Statement = "Reach the gate.", count = 3 }, new MissionAI.Objective { Statement = "Park." }],
            });
        }).AddTo(shell);
        var node = new Node("Autoplay");
        var driver = (AutoplayDriver)node.AddComponent(new AutoplayDriver { expectedLevel = expected });
        shell.Host.Add(node);
        // After these two frames the driver is already Playing, or Failed if it cannot play the
        // level, so callers can assert on its state at once.
        shell.Frames(2);
        return (rig, driver);
    }

    [Fact]
    public void The_level_is_complete_when_its_complete_panel_shows()
    {
        using var shell = new ShellHost();
        var (rig, driver) = Playing(shell);
        Assert.Equal(AutoplayState.Playing, driver.State);
        Assert.Equal(1, driver.Level);
        Assert.Contains("autoplay: level 1 (SiteYard) started", shell.Log);

        rig.Manager.LevelComplete();
        shell.Frames(2);

        Assert.Equal(AutoplayState.Complete, driver.State);
        Assert.StartsWith("level 1 (SiteYard) complete in ", driver.Message);
    }

    [Fact]
    public void Game_over_fails_the_run_and_says_where_it_stopped()
    {
        using var shell = new ShellHost();
        var (rig, driver) = Playing(shell);
        // One of the first objective's three steps is done, so the message must still name
        // objective 1 but read "1 of 3 steps" instead of 0.
        MissionAI.instance!.MissionDone();

        rig.Manager.GameOver();
        shell.Frames(2);

        Assert.Equal(AutoplayState.Failed, driver.State);
        Assert.Contains("ended in game over", driver.Message);
        Assert.EndsWith("stopped at objective 1 of 2, \"Reach the gate.\" (1 of 3 steps)", driver.Message);
        Assert.Contains(shell.Log, l => l.StartsWith("autoplay: level 1 (SiteYard) ended in game over"));
    }

    [Fact]
    public void A_level_not_complete_within_the_bots_time_limit_fails()
    {
        using var shell = new ShellHost();
        var (_, driver) = Playing(shell);
        var limit = new SiteYardBot().TimeLimit;

        // The two waits bracket the limit: still playing one second short of it, failed no more
        // than two seconds later.
        Assert.False(shell.RunUntil(() => driver.State != AutoplayState.Playing, limit - 1));
        Assert.True(shell.RunUntil(() => driver.State != AutoplayState.Playing, 2));

        Assert.Equal(AutoplayState.Failed, driver.State);
        Assert.Equal($"level 1 (SiteYard) not complete within its time limit of {limit:0} s; stopped at objective 1 of 2, \"Reach the gate.\" (0 of 3 steps)", driver.Message);
    }

    [Theory]
    // "{bots}" stands for the names of the shipped bots, in name order.
    [InlineData("Harbour", 0, "level 1 (Harbour) ships no input bot (known: {bots})")]
    [InlineData("SiteYard", 3, "level 3 does not exist: the gameplay scene has 2 levels")]
    public void A_level_the_run_cannot_play_fails_at_once(string levelName, int expected, string message)
    {
        using var shell = new ShellHost();
        var (_, driver) = Playing(shell, levelName, expected);

        Assert.Equal(AutoplayState.Failed, driver.State);
        Assert.Equal(message.Replace("{bots}", string.Join(", ", LevelBots.LevelNames)), driver.Message);
        // The expected text is built from LevelNames itself, so an empty list would still match
        // above; one known name rules that out.
        Assert.Contains("SoilDig", LevelBots.LevelNames);
    }

    [Fact]
    public void The_bot_lets_go_of_its_axes_when_the_level_ends()
    {
        using var shell = new ShellHost();
        var (rig, driver) = Playing(shell, fillLevel: level =>
        {
            var truck = new Node("Truck");
            truck.AddComponent<Groundwork.Platform.Physics.VehicleController>();
            truck.SetParent(level, worldPositionStays: false);
            var course = new Node("Course");
            course.SetParent(level, worldPositionStays: false);
            // The truck stands at the level's origin facing +z, so this checkpoint lies 30 units
            // dead ahead and calls for throttle.
            new Node("Checkpoint1") { LocalPosition = new Vector3(0f, 0f, 30f) }.SetParent(course, worldPositionStays: false);
        });
        shell.Frame();
        // Without this check the zeros below would also pass for a bot that never drove.
        Assert.True(shell.Engine.Input.GetAxis("Vertical") > 0f, "the bot drives toward the gate");

        rig.Manager.LevelComplete();
        shell.Frames(3);

        Assert.Equal(AutoplayState.Complete, driver.State);
        Assert.Equal(0f, shell.Engine.Input.GetAxis("Vertical"));
        Assert.Equal(0f, shell.Engine.Input.GetAxis("Horizontal"));
    }
}
