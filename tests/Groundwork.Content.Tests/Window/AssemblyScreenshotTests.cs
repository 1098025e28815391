using Groundwork.Content.Tests.Play;
using Groundwork.Game.Bots;
using Groundwork.Game.Puzzle;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;

namespace Groundwork.Content.Tests.Window;

/// <summary>
/// Each assembly level in the window while its bot builds the machine: the model half built on
/// the turntable with the next part picked up and its yellow outline showing, kept as
/// assembly-{level}.png. The machine's yellow and the highlight must both show.
/// </summary>
[Collection(WindowCollection.Name)]
public class AssemblyScreenshotTests(DisplayFixture display)
{
    private const string MachineYellow = "#E0A800";

    [SkippableTheory]
    [InlineData("AssembleExcavator")]
    [InlineData("AssembleCrane")]
    public void The_machine_shows_half_built_with_the_next_part_outlined(string levelName)
    {
        Skip.If(display.Session is null, display.SkipReason);
        using var game = new ContentGame();
        game.Prefs.Level = Game.Shell.LevelList.Read(ContentGame.ContentDir).Entries.First(e => e.Name == levelName).Number;
        Assert.True(game.Engine.Scenes.LoadSceneNow("Gameplay"));
        var autoplay = new Node("Autoplay");
        var driver = autoplay.AddComponent<AutoplayDriver>();
        game.Engine.Scenes.DontDestroyOnLoad(autoplay);

        // Half the parts on, the next one picked up: its drop outline is showing.
        bool HalfBuiltAndDragging() => DraggableB.instance is { } p && p.count >= p.totalParts / 2 && p.event_true;
        string? Shows(ScreenTour.Pixels pixels) =>
            pixels.Share(MachineYellow, 50) is var share && share >= 0.01f ? null : $"the machine's yellow covers {share:P1} of the frame";

        var tour = new ScreenTour(game, RepositoryPaths.Screenshots)
            .Then("half built", HalfBuiltAndDragging, settle: 10, shot: "assembly-" + levelName, check: Shows);
        var host = new WindowHost(game.Engine, new WindowHostOptions { Hidden = true, Audio = false, Frames = 4000, FixedFrameStep = HeadlessHost.DefaultFrameDelta, TargetFps = 0, DrawEvery = 0 });
        host.FrameEnded += tour.OnFrame;
        Assert.Equal(0, host.Run());
        Assert.True(tour.Failures.Count == 0, string.Join(Environment.NewLine, tour.Failures));
        Assert.True(tour.Finished, "the tour stopped early");
        Assert.NotEqual(AutoplayState.Failed, driver.State);
    }
}
