using Groundwork.Content.Tests.Play;
using Groundwork.Game.Bots;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;

namespace Groundwork.Content.Tests.Window;

/// <summary>
/// Each excavator level, the stone clearing and the rock drilling in the window while its bot
/// plays: the machine close up (the level's orbit camera drawn in) and the machine at work from
/// the level's own view, kept as
/// level{N}-close.png and level{N}-work.png. The machines' yellow must fill part of each frame.
/// </summary>
[Collection(WindowCollection.Name)]
public class ExcavatorLevelScreenshotTests(DisplayFixture display)
{
    private const string MachineYellow = "#E0A800";

    [SkippableTheory]
    [InlineData(1, 13.0f, 6.5f, 20.5f)]
    [InlineData(2, 6.0f, 9.0f, 12.0f)]
    [InlineData(3, 5.0f, 9.0f, 9.0f)]
    [InlineData(6, 9.0f, 9.0f, 27.2f)]  // bulldozer: scooping the first stone; the stones flying into the truck
    [InlineData(7, 6.5f, 8.0f, 22.5f)]  // rock driller: boring the first hole; the third
    public void The_machine_shows_close_up_and_at_work(int level, float closeAt, float closeDistance, float workAt)
    {
        Skip.If(display.Session is null, display.SkipReason);
        using var game = new ContentGame();
        game.Prefs.Level = level;
        Assert.True(game.Engine.Scenes.LoadSceneNow("Gameplay"));
        var autoplay = new Node("Autoplay");
        var driver = autoplay.AddComponent<AutoplayDriver>();
        game.Engine.Scenes.DontDestroyOnLoad(autoplay);
        var folder = RepositoryPaths.Screenshots;
        OrbitCamera? orbit = null;
        var distance = 0f;

        string? Yellow(ScreenTour.Pixels p) =>
            p.Share(MachineYellow, 60) is var share && share >= 0.01f ? null : $"the machine's yellow covers {share:P1} of the frame";

        var tour = new ScreenTour(game, folder)
            .Then("close", () => driver.LevelTime >= closeAt, settle: 0, act: () =>
            {
                orbit = game.Engine.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<OrbitCamera>()).First(o => o.IsActiveAndEnabled);
                distance = orbit.distance;
                orbit.distance = closeDistance;
            })
            .Then("close shot", () => true, settle: 8, shot: $"level{level}-close", check: Yellow, act: () => orbit!.distance = distance)
            .Then("work", () => driver.LevelTime >= workAt, settle: 0, shot: $"level{level}-work", check: Yellow);

        var host = new WindowHost(game.Engine, new WindowHostOptions { Hidden = true, Audio = false, Frames = 8000, FixedFrameStep = HeadlessHost.DefaultFrameDelta, TargetFps = 0, DrawEvery = 0 });
        host.FrameEnded += tour.OnFrame;
        Assert.Equal(0, host.Run());
        Assert.True(tour.Failures.Count == 0, string.Join(Environment.NewLine, tour.Failures));
        Assert.True(tour.Finished, "the tour stopped early");
        Assert.NotEqual(AutoplayState.Failed, driver.State);
    }
}
