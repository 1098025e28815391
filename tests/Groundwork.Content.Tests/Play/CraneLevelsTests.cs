/*
 * Plays the crane levels in the Gameplay scene, loaded directly with the level preset in the
 * preferences instead of through the boot route. One test hands the level to an AutoplayDriver and
 * then reads the loads, the targets and the panel text; the other moves the tower crane itself, by
 * setting its jib, rope and trolley, until the rope meets the power line.
 */
using System.Numerics;
using Groundwork.Game.Bots;
using Groundwork.Game.Loads;
using Groundwork.Game.Machines;
using Groundwork.Game.Missions;
using Groundwork.Game.Shell;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Content.Tests.Play;

/// <summary>
/// The crane levels through the shipped content: each bot sets every load on its mark through the
/// input rig alone, and the complete panel reports the largest swing; on the tower-crane level the
/// power line warns and, touched, ends the level.
/// </summary>
public sealed class CraneLevelsTests
{
    private static readonly string[] CraneLevels = ["BeamLift", "PipeTrench", "TowerBuild"];

    public static TheoryData<int, string> Levels()
    {
        var data = new TheoryData<int, string>();
        foreach (var e in LevelList.Read(ContentGame.ContentDir).Entries)
            if (CraneLevels.Contains(e.Name)) data.Add(e.Number, e.Name);
        return data;
    }

    /// <summary>
    /// The level has to be in the preferences before the scene loads, and it is unlocked as well.
    /// The caller owns the returned game and must dispose it; the root is the level's own node, at
    /// index level - 1.
    /// </summary>
    private static (ContentGame game, Node root) Start(int level)
    {
        var game = new ContentGame();
        game.Prefs.Level = level;
        game.Prefs.LevelUnlock = level;
        Assert.True(game.Engine.Scenes.LoadSceneNow("Gameplay"));
        game.Host.Frame();
        return (game, LevelManager.instance!.Levels[level - 1]);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_sets_every_load_on_its_mark_and_the_panel_shows_the_largest_swing(int level, string name)
    {
        var (game, root) = Start(level);
        using var _ = game;
        Assert.Equal(name, root.Name);
        var autoplay = new Node("Autoplay");
        var driver = autoplay.AddComponent<AutoplayDriver>();
        game.Engine.Scenes.DontDestroyOnLoad(autoplay);

        // Waits for either ending, so a failed run stops at once and the next assertion can report
        // the driver's message instead of a timeout.
        Assert.True(game.RunUntil(() => driver.State is AutoplayState.Complete or AutoplayState.Failed, 600), "the level did not end");
        Assert.True(driver.State == AutoplayState.Complete, driver.Message);
        var loads = root.Find("Loads")!.Children.ToList();
        Assert.NotEmpty(loads);
        Assert.All(loads, l => Assert.Equal("Placed", l.Tag));
        Assert.All(root.Find("Targets")!.Children, t => Assert.False(t.GetComponent<LoadTarget>()!.Enabled, t.Name + " did not count"));
        var hud = root.GetComponent<CraneHud>()!;
        // A swing above zero shows that one was really measured, so the panel text below is not
        // matched against an untouched 0.0.
        Assert.True(hud.maxSwing > 0f);
        var message = game.Node("/Panels/LevelComplete").FindDescendant("Message")!.GetComponent<Text>()!.text;
        Assert.Contains($"Largest swing of the load: {hud.maxSwing:0.0}°", message);
    }

    [Fact]
    public void The_power_line_warns_near_it_and_ends_the_level_when_the_rope_touches_it()
    {
        var entry = LevelList.Read(ContentGame.ContentDir).Entries.Single(e => e.Name == "TowerBuild");
        var (game, root) = Start(entry.Number);
        using var _ = game;
        game.Host.Seconds(1);
        var crane = root.GetComponentInChildren<CraneControl_QR2>()!;
        var line = root.GetComponentInChildren<PowerLine>()!;
        var warning = line.warning!;
        Assert.False(warning.ActiveSelf);
        Assert.True(line.distance > line.warningDistance);

        // Jib to the west over the line's poles, hook hanging below the wires, trolley run out slowly.
        crane.craneRotationObject!.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        var wireY = line.poles[0].Position.Y + line.conductors[0].Y;
        // Adds the drop still needed to the present extension, so the hook ends 5 below the wires.
        // With the hook at height 30 and the wires at 20 the target is 15, so 15 more rope is let
        // out.
        crane.m_fRopeExtension = crane.Rope!.extension + (crane.Rope.hook!.Position.Y - (wireY - 5f));
        crane.trollyPosition = 0.5f;
        game.Host.Seconds(4);
        var wireX = line.poles[0].Position.X;
        var sawWarning = false;
        // The trolley goes from 0.5 towards 1 in steps of 0.0004, about 1250 frames at most. Small
        // steps leave frames between entering the warning distance and touching; the limit of 1
        // ends the loop if the rope never touches.
        while (!line.touched && crane.trollyPosition < 1f)
        {
            crane.trollyPosition = MathF.Min(1f, crane.trollyPosition + 0.0004f);
            game.Host.Frame();
            // Read after the frame has run, so a warning that first shows in the frame of the
            // touch does not count.
            sawWarning |= warning.ActiveSelf && !line.touched;
        }
        Assert.True(sawWarning, "the warning showed before the touch");
        Assert.True(line.touched, $"the rope reached the wires at x {wireX} (anchor at {crane.Rope.AnchorPoint})");
        Assert.Contains(PowerLine.TouchLog, game.Log);
        game.Host.Seconds(2);
        Assert.True(game.Node("/Panels/GameOver").ActiveSelf);
        Assert.Equal(line.touchMessage, game.Node("/Panels/GameOver").FindDescendant("Message")!.GetComponent<Text>()!.text);
    }
}
