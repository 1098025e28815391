/*
 * Plays back a recorded run of level 1 in a hidden window and checks the viewer's speed buttons by
 * their colours. RecordedRuns supplies the run and the folder that BestRuns reads,
 * ReplayViewer.Watch starts the playback, and a ScreenTour hooked to the host's FrameEnded takes
 * the shot and then asks the engine to quit.
 */
using Groundwork.Content.Tests.Play;
using Groundwork.Game.Replays;
using Groundwork.Game.Shell;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Logging;
using Groundwork.Settings;
using Groundwork.TestSupport;

namespace Groundwork.Content.Tests.Window;

/// <summary>
/// A bot's best run watched in the window: the level plays under the viewer's bar, kept as
/// replay-viewer.png. The chosen speed (1×) shows in the accent colour, the others in the idle one.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayViewerScreenshotTests(DisplayFixture display) : IDisposable
{
    private const int Level = 1;
    private readonly RecordedRuns _runs = new();

    public void Dispose() => _runs.Dispose();

    [SkippableFact]
    public void The_viewer_bar_shows_over_the_playing_run()
    {
        Skip.If(display.Session is null, display.SkipReason);
        using var game = new ContentGame();
        BestRuns.Current = new BestRuns(_runs.NewFolder(), ContentGame.ContentDir, new Log());
        var entry = LevelList.Of(game.Engine)!.Level(Level)!;
        // The run has to lie under the path BestRuns gives for this level before Watch is called.
        File.Copy(_runs.Of(Level), BestRuns.Current.PathOf(entry.Name));
        game.Boot(new GameOptions { Scene = SceneNames.MainMenu });
        Assert.True(ReplayViewer.Watch(game.Engine, entry));

        const string Bar = "/" + "ReplayViewer/" + ReplayViewer.BarChild;
        // While there is no playback the comparison with null is false, so the step goes on
        // waiting. The second colour is read only when the first check returns null, so at most
        // one colour problem is reported.
        var tour = new ScreenTour(game, RepositoryPaths.Screenshots)
            .Then("watching", () => ReplayRun.Current?.Playback?.Frame >= 600, settle: 5, shot: "replay-viewer", check: pixels =>
                ScreenTour.Pixels.Near(pixels.At($"{Bar}/Speed1/Face", 0.5f, 0.15f), "#F2B705", 24, "the chosen speed 1×")
                ?? ScreenTour.Pixels.Near(pixels.At($"{Bar}/Speed2/Face", 0.5f, 0.15f), "#2E343B", 24, "the speed 2× not chosen"));
        var host = new WindowHost(game.Engine, new WindowHostOptions { Hidden = true, Audio = false, Frames = 3000, FixedFrameStep = HeadlessHost.DefaultFrameDelta, TargetFps = 0, DrawEvery = 0 });
        host.FrameEnded += tour.OnFrame;
        Assert.Equal(0, host.Run());
        Assert.True(tour.Failures.Count == 0, string.Join(Environment.NewLine, tour.Failures));
        // Running out of the 3000 frames adds nothing to Failures, so an unfinished tour needs its
        // own assertion.
        Assert.True(tour.Finished, "the tour stopped early");
    }
}
