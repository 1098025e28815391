using Groundwork.Content.Tests.Play;
using Groundwork.Game.Shell;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Ui;
using Raylib_cs;

namespace Groundwork.Content.Tests.Window;

[Collection(WindowCollection.Name)]
public class ScreenshotTests(WindowDisplay display)
{
    private static readonly string[] Shots =
    [
        "splash", "main-menu", "help", "rate-us", "exit", "level-selection", "loading",
        "hud-objective", "hud", "pause", "level-complete", "game-over",
    ];

    [SkippableFact]
    public void Every_screen_draws_from_the_splash_to_the_end_panels_and_is_kept_as_a_screenshot()
    {
        Skip.If(display.Session is null, display.SkipReason);
        using var game = new ContentGame();
        var folder = WindowDisplay.ScreenshotFolder;
        foreach (var shot in Shots) File.Delete(Path.Combine(folder, shot + ".png"));
        game.Boot();

        bool Showing(string path) => game.Engine.Scenes.FindNode(path) is { ActiveInHierarchy: true };
        bool CardIn() => GameManager.instance?.pnMission is { } card && card.anchoredPositionY < -490f;
        bool CardOut() => GameManager.instance?.pnMission is { } card && card.anchoredPositionY > 450f;
        void Tap(string path) => game.Engine.Input.Pointer.Tap(game.Node(path).GetComponent<RectTransform>()!.ScreenCenter);
        GameManager? played = null;

        var tour = new ScreenTour(game, folder)
            .Then("splash", () => game.SceneName == "Splash", settle: 40, shot: "splash")
            .Then("main menu", () => game.SceneName == "MainMenu", settle: 40, shot: "main-menu", act: () => Tap("/Canvas/MainMenu/Help"))
            .Then("help", () => Showing("/Canvas/Help"), shot: "help", act: () => Tap("/Canvas/Help/Card/Back"))
            .Then("back from help", () => Showing("/Canvas/MainMenu"), act: () => Tap("/Canvas/MainMenu/RateUs"))
            .Then("rate us", () => Showing("/Canvas/RateUsPanel"), shot: "rate-us", act: () => Tap("/Canvas/RateUsPanel/Card/Later"))
            .Then("rated later", () => !Showing("/Canvas/RateUsPanel"), act: () => Tap("/Canvas/MainMenu/Exit"))
            .Then("exit", () => Showing("/Canvas/ExitPanel"), shot: "exit", act: () => Tap("/Canvas/ExitPanel/Card/No"))
            .Then("stayed", () => !Showing("/Canvas/ExitPanel"), act: () => Tap("/Canvas/MainMenu/Play"))
            .Then("level selection", () => Showing("/Canvas/LevelSelection"), shot: "level-selection", act: () => Tap("/Canvas/LevelSelection/Tiles/Level1"))
            .Then("loading", () => game.SceneName == "LoadingScene", settle: 100, shot: "loading")
            .Then("objective card", () => game.SceneName == "Gameplay" && CardIn(), shot: "hud-objective", act: () => Tap("/Hud/GamePlay/Mission"))
            .Then("hud", CardOut, settle: 30, shot: "hud", act: () => Tap("/Hud/GamePlay/PauseButton"))
            .Then("pause", () => Showing("/Panels/Pause"), shot: "pause", act: () => Tap("/Panels/Pause/Card/Resume"))
            .Then("resumed", () => Showing("/Hud/GamePlay"), act: () => GameManager.instance!.LevelComplete())
            .Then("level complete", () => Showing("/Panels/LevelComplete"), settle: 30, shot: "level-complete", act: () =>
            {
                played = GameManager.instance;
                Tap("/Panels/LevelComplete/Card/Buttons/Replay");
            })
            .Then("replayed", () => game.SceneName == "Gameplay" && GameManager.instance != played && CardIn(), act: () => GameManager.instance!.GameOver())
            .Then("game over", () => Showing("/Panels/GameOver"), settle: 30, shot: "game-over");

        var host = new WindowHost(game.Engine, new WindowHostOptions { Hidden = true, Audio = false, Frames = 20000 });
        host.FrameEnded += tour.OnFrame;
        Assert.Equal(0, host.Run());
        Assert.True(tour.Failure is null, tour.Failure);
        Assert.True(tour.Finished, "the tour stopped early");
        Assert.DoesNotContain(game.Log, l => l.StartsWith("render:") || l.StartsWith("error"));
        foreach (var shot in Shots) Assert.True(File.Exists(tour.PathOf(shot)), $"no {shot}.png");
    }
}
