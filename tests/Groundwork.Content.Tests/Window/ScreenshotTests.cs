/*
 * Drives the real game in a hidden window and keeps pictures of its screens, checking sampled
 * pixels against the colours expected there. One test taps its way from the splash to the
 * game-over panel; the other starts each listed level directly and lets a bot play for a few
 * seconds. Both queue steps on a ScreenTour, hook it to the host's FrameEnded and then call Run,
 * which hands control to the tour until it finishes, fails or runs out of frames. Results are
 * asserted only after Run returns.
 */
using Groundwork.Content.Tests.Play;
using Groundwork.Game.Bots;
using Groundwork.Game.Shell;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;
using Groundwork.TestSupport;
using Raylib_cs;

namespace Groundwork.Content.Tests.Window;

[Collection(WindowCollection.Name)]
public class ScreenshotTests(DisplayFixture display)
{
    /// <summary>
    /// These names must match the shot names given to the tour below. The files are deleted before
    /// the run and looked for after it, so a picture left by an earlier run cannot pass for a new
    /// one.
    /// </summary>
    private static readonly string[] Shots =
    [
        "splash", "main-menu", "help", "rate-us", "exit", "level-selection", "loading",
        "hud-objective", "hud", "ad", "pause", "leave-confirm", "level-complete", "game-over",
    ];

    [SkippableFact]
    public void Every_screen_draws_from_the_splash_to_the_end_panels_and_is_kept_as_a_screenshot()
    {
        Skip.If(display.Session is null, display.SkipReason);
        using var game = new ContentGame();
        var folder = RepositoryPaths.Screenshots;
        foreach (var shot in Shots) File.Delete(Path.Combine(folder, shot + ".png"));
        // An earlier run of level 1 (two stars), so the tiles show a best and the complete panel beats it.
        game.Store.SetInt("best.SoilDig.time", 95_000);
        game.Store.SetInt("best.SoilDig.faults", 1);
        game.Store.SetInt("best.SoilDig.stars", 2);
        game.Boot();

        // False for a missing node as well as for one hidden by itself or by a parent, so a step
        // can wait on a panel that does not exist yet.
        bool Showing(string path) => game.Engine.Scenes.FindNode(path) is { ActiveInHierarchy: true };
        // The two card tests leave a gap between them: at y = 0, half-way through the slide,
        // neither holds, so no step starts on a moving card. Without a GameManager both are false.
        bool CardIn() => GameManager.instance?.pnMission is { } card && card.anchoredPositionY < -490f;
        bool CardOut() => GameManager.instance?.pnMission is { } card && card.anchoredPositionY > 450f;
        // A player closes each ad as it comes; the moment is over when the black overlay lets taps through.
        bool AdsClear()
        {
            // This condition also acts: it closes an ad, then reads the state again. It stands
            // last in the && chains so that ads are closed only once the wanted panel or scene is
            // up. A missing overlay counts as clear.
            if (game.FullScreenAdUp) game.CloseAd();
            return !game.FullScreenAdUp && GameManager.instance?.blackscreen is not { raycastTarget: true };
        }
        // An element without a RectTransform throws here; the tour catches that and records it as
        // a failure of the step.
        void Tap(string path) => game.Engine.Input.Pointer.Tap(game.Node(path).GetComponent<RectTransform>()!.ScreenCenter);
        // The scene is called "Gameplay" both before and after a replay, so the step "replayed"
        // tells the new level from the finished one by comparing GameManager instances with this
        // one.
        GameManager? played = null;

        // Faces of the buttons and bars, sampled off their labels and icons.
        const string Green = "#3FA34D", Yellow = "#F2B705", Red = "#D64541";
        // The order is fixed, as most acts bring about the condition of the step after them. A
        // condition is tested only until it first holds; the settle frames then pass without a new
        // test, so a screen must outlast its settle: "loading" is shot some 100 frames after its
        // scene appears. Steps that name no settle use 20 frames.
        var tour = new ScreenTour(game, folder)
            .Then("splash", () => game.SceneName == "Splash", settle: 40, shot: "splash",
                check: p => ScreenTour.Pixels.Near(p.At("/Canvas/StripeTop", 0.5f, 0.5f), Yellow, 12, "yellow stripe"))
            .Then("main menu", () => game.SceneName == "MainMenu", settle: 40, shot: "main-menu",
                check: p => ScreenTour.Pixels.Near(p.At("/Canvas/MainMenu/Play/Face", 0.93f, 0.5f), Green, 12, "play button")
                    ?? ScreenTour.Pixels.Near(p.At("/Canvas/MainMenu/Exit/Face", 0.93f, 0.5f), Red, 12, "exit button"),
                act: () => Tap("/Canvas/MainMenu/Help"))
            .Then("help", () => Showing("/Canvas/Help"), shot: "help", act: () => Tap("/Canvas/Help/Card/Back"))
            .Then("back from help", () => Showing("/Canvas/MainMenu"), act: () => Tap("/Canvas/MainMenu/RateUs"))
            .Then("rate us", () => Showing("/Canvas/RateUsPanel"), shot: "rate-us",
                check: p => ScreenTour.Pixels.Near(p.At("/Canvas/RateUsPanel/Card/RateNow/Face", 0.93f, 0.5f), Green, 12, "rate-now button"),
                act: () => Tap("/Canvas/RateUsPanel/Card/Later"))
            .Then("rated later", () => !Showing("/Canvas/RateUsPanel"), act: () => Tap("/Canvas/MainMenu/Exit"))
            .Then("exit", () => Showing("/Canvas/ExitPanel"), shot: "exit", act: () => Tap("/Canvas/ExitPanel/Card/No"))
            .Then("stayed", () => !Showing("/Canvas/ExitPanel"), act: () => Tap("/Canvas/MainMenu/Play"))
            .Then("level selection", () => Showing("/Canvas/LevelSelection"), shot: "level-selection",
                check: p => LockedTile(p), act: () => Tap("/Canvas/LevelSelection/Tiles/Level1"))
            .Then("loading", () => game.SceneName == "LoadingScene", settle: 100, shot: "loading",
                check: p => ScreenTour.Pixels.Near(p.At("/Canvas/Bar/Fill", 0.02f, 0.5f), Yellow, 12, "filling bar"))
            // A card takes a tap only once it has come to rest.
            .Then("objective card", () => game.SceneName == "Gameplay" && CardIn(), settle: 60, shot: "hud-objective", act: () => Tap("/Hud/GamePlay/Mission"))
            .Then("hud", CardOut, settle: 30, shot: "hud",
                check: p => ScreenTour.Pixels.Near(p.At("/Hud/GamePlay/PauseButton/Face", 0.5f, 0.2f), Yellow, 12, "pause button"),
                act: () => Tap("/Hud/GamePlay/PauseButton"))
            // Pausing shows an ad behind the black overlay; a tap on its close control ends it.
            .Then("ad", () => game.FullScreenAdUp, settle: 10, shot: "ad", act: game.CloseAd)
            .Then("pause", () => Showing("/Panels/Pause") && AdsClear(), shot: "pause",
                check: p => ScreenTour.Pixels.Near(p.At("/Panels/Pause/Card/Resume/Face", 0.93f, 0.5f), Green, 12, "resume button"),
                act: () => Tap("/Panels/Pause/Card/MainMenu"))
            .Then("leave confirm", () => Showing("/Panels/Pause/Confirm"), shot: "leave-confirm",
                check: p => ScreenTour.Pixels.Near(p.At("/Panels/Pause/Confirm/Card/Leave/Face", 0.93f, 0.5f), Red, 12, "leave button"),
                act: () => Tap("/Panels/Pause/Confirm/Card/Stay"))
            .Then("stayed in the level", () => Showing("/Panels/Pause") && !Showing("/Panels/Pause/Confirm"), act: () => Tap("/Panels/Pause/Card/Resume"))
            .Then("resumed", () => Showing("/Hud/GamePlay"), act: () => GameManager.instance!.LevelComplete())
            .Then("level complete", () => Showing("/Panels/LevelComplete") && AdsClear(), settle: 10, shot: "level-complete",
                check: p => ScreenTour.Pixels.Near(p.At("/Panels/LevelComplete/Card/Buttons/Next/Face", 0.93f, 0.5f), Green, 12, "next button"),
                act: () =>
                {
                    // Remembered before the tap, while the finished level's instance is still the
                    // current one.
                    played = GameManager.instance;
                    Tap("/Panels/LevelComplete/Card/Buttons/Replay");
                })
            .Then("replayed", () => game.SceneName == "Gameplay" && GameManager.instance != played && CardIn() && AdsClear(), act: () => GameManager.instance!.GameOver())
            .Then("game over", () => Showing("/Panels/GameOver") && AdsClear(), settle: 10, shot: "game-over",
                check: p => ScreenTour.Pixels.Near(p.At("/Panels/GameOver/Card/Header", 0.05f, 0.5f), Red, 12, "red header"));

        // The 20 steps may each wait up to 1500 frames, 30000 together, so a run that is slow at
        // many steps can use up these 20000 first. With DrawEvery at 0 the tour asks for the
        // frames it shoots.
        var host = new WindowHost(game.Engine, new WindowHostOptions { Hidden = true, Audio = false, Frames = 20000, FixedFrameStep = HeadlessHost.DefaultFrameDelta, TargetFps = 0, DrawEvery = 0 });
        host.FrameEnded += tour.OnFrame;
        Assert.Equal(0, host.Run());
        Assert.True(tour.Failures.Count == 0, string.Join(Environment.NewLine, tour.Failures));
        Assert.True(tour.Finished, "the tour stopped early");
        // Rendering problems and errors that are only logged stop neither the host nor the tour,
        // so the log is searched for them.
        Assert.DoesNotContain(game.Log, l => l.StartsWith("render:") || l.StartsWith("error"));
        foreach (var shot in Shots) Assert.True(File.Exists(tour.PathOf(shot)), $"no {shot}.png");
    }

    /// <summary>Every level of the level list, by number and name (a new entry gets its row by itself).</summary>
    public static TheoryData<int, string> ShippedLevels()
    {
        // Reads the list straight from the content folder, so the rows can be made without a game
        // or a window.
        var data = new TheoryData<int, string>();
        foreach (var entry in LevelList.Read(ContentGame.ContentDir).Entries) data.Add(entry.Number, entry.Name);
        return data;
    }

    /// <summary>
    /// Measured in the bot's level time, not in frames. It has to be reached within the 1500 frames
    /// a tour step waits, or the step fails as never ready.
    /// </summary>
    private const float LevelShotSeconds = 3f;

    /// <summary>
    /// Each level a few seconds into its bot's run, kept as level-{name}.png: the HUD's pause
    /// button is drawn and the site fills the frame (not a black or single-colour screen).
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_level_draws_its_site_and_its_hud(int level, string name)
    {
        Skip.If(display.Session is null, display.SkipReason);
        using var game = new ContentGame();
        // The menus are passed over, so the level number must be in the prefs before the gameplay
        // scene loads.
        game.Prefs.Level = level;
        Assert.True(game.Engine.Scenes.LoadSceneNow("Gameplay"));
        var autoplay = new Node("Autoplay");
        var driver = autoplay.AddComponent<AutoplayDriver>();
        // Keeps the bot's node through scene loads, so that the driver the tour reads goes on
        // playing.
        game.Engine.Scenes.DontDestroyOnLoad(autoplay);
        var shot = "level-" + name;
        File.Delete(Path.Combine(RepositoryPaths.Screenshots, shot + ".png"));

        static string? SiteDrawn(ScreenTour.Pixels p)
        {
            // The first problem found is the one returned. Black has the stricter limit: a frame
            // 40% black fails, while another colour may cover up to 80%. The colour count groups
            // channels in steps of 8, so 8 to 15 are one shade and 16 starts the next.
            var black = p.Share("#000000", 16);
            var widest = p.LargestColourShare(8);
            return black > 0.3f ? $"{black:P0} of the frame is black"
                : widest > 0.8f ? $"one colour covers {widest:P0} of the frame"
                : ScreenTour.Pixels.Near(p.At("/Hud/GamePlay/PauseButton/Face", 0.5f, 0.2f), "#F2B705", 12, "pause button");
        }

        // With settle 0 the first ready frame only asks for a draw if it was not drawn itself; the
        // picture is then taken from a following drawn frame.
        var tour = new ScreenTour(game, RepositoryPaths.Screenshots)
            .Then("playing", () => driver.LevelTime >= LevelShotSeconds, settle: 0, shot: shot, check: SiteDrawn);
        var host = new WindowHost(game.Engine, new WindowHostOptions { Hidden = true, Audio = false, Frames = 3000, FixedFrameStep = HeadlessHost.DefaultFrameDelta, TargetFps = 0, DrawEvery = 0 });
        host.FrameEnded += tour.OnFrame;
        Assert.Equal(0, host.Run());
        Assert.True(tour.Failures.Count == 0, string.Join(Environment.NewLine, tour.Failures));
        Assert.True(tour.Finished, $"level {level} ({name}) never reached {LevelShotSeconds} s of play");
        // The picture can be good even though the bot gave up, so its state is checked separately.
        Assert.NotEqual(AutoplayState.Failed, driver.State);
        Assert.DoesNotContain(game.Log, l => l.StartsWith("render:") || l.StartsWith("error"));
    }

    // A fresh install: tile 2 shows the light lock picture under a shade; tile 1, without one,
    // shows its yellow face or dark number at the same spot.
    private static string? LockedTile(ScreenTour.Pixels p)
    {
        // Accepts a fairly light colour whose red and blue nearly agree. Yellow #F2B705 has red
        // 242 and blue 5, a gap of 237, so it is refused; a dark number fails the brightness limit
        // instead.
        static bool LooksLocked(Raylib_cs.Color c) => c.R > 100 && Math.Abs(c.R - c.B) <= 24;
        // Both tiles are sampled at the same fractions, left of and below the centre of the face,
        // so the lock is what should set them apart.
        var open = p.At("/Canvas/LevelSelection/Tiles/Level1/Face", 0.38f, 0.36f);
        var locked = p.At("/Canvas/LevelSelection/Tiles/Level2/Face", 0.38f, 0.36f);
        if (!LooksLocked(locked)) return $"tile 2 shows no lock: #{locked.R:X2}{locked.G:X2}{locked.B:X2}";
        // Without this second test, a screen with both tiles locked would pass. Tile 2 is expected
        // to be locked even though the test has stored a best result for level 1.
        if (LooksLocked(open)) return $"tile 1 looks locked: #{open.R:X2}{open.G:X2}{open.B:X2}";
        return null;
    }
}
