/*
 * Checks how LoadingScene loads the next scene in the background, moves its progress bar and
 * decides when the new scene takes over. Scenes builds a "Loading" scene in code, StepScene
 * supplies a target that takes a chosen number of steps, and StartLoading runs the first frame so
 * that the load is under way. The tests then step the clock and compare bar, active scene and time
 * with the component's schedule of checks every 1.5 s.
 */
using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Services;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Tests.Shell;

public sealed class LoadingSceneTests
{
    /// <summary>
    /// One frame at 60 per second, used as slack where a check or tween may land a frame or two
    /// late.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void A_fast_load_fills_the_bar_for_five_seconds_from_the_check_that_sees_it_ready()
    {
        using var shell = new ShellHost(Scenes(), new StepScene("Game", 2));
        var bar = StartLoading(shell);

        // First check: nothing built yet, the bar eases to 0 and looks again 1.5 s later.
        shell.Seconds(1.45);
        Assert.Equal(0f, bar.fillAmount);
        shell.Seconds(0.1);
        // The second check, at about 1.5 s, has just started the fill, so the bar has left 0 but
        // can't be full.
        Assert.InRange(bar.fillAmount, 0.001f, 0.999f);

        // That check saw 0.9: 5 seconds of filling before the take-over.
        shell.Seconds(4.8);
        Assert.Equal("Loading", shell.ActiveSceneName);
        Assert.True(bar.fillAmount < 1f);
        // The schedule adds up to 1.5 s until the check that sees the scene ready plus 5 s of
        // filling, about 6.5 s. The wait begins shortly before that and allows 0.3 s.
        Assert.True(shell.RunUntil(() => shell.ActiveSceneName == "Game", 0.3));
        Assert.InRange(shell.Engine.Clock.Time, 6.5, 6.6);
    }

    [Fact]
    public void A_slow_load_moves_the_bar_to_the_progress_of_each_check_every_one_and_a_half_seconds()
    {
        // With 600 steps the scene is still being built at the third check, so the bar follows
        // real progress instead of going into its final fill.
        using var shell = new ShellHost(Scenes(), new StepScene("Game", 600));
        var bar = StartLoading(shell);

        // Checks at about 0, 1.5, 3.0 s; each tween takes 1 s, then the bar rests for 0.5 s.
        shell.RunUntil(() => shell.Engine.Clock.Time >= 1.5 + 2 * Frame, 3);
        // Read just after the second check, while progress is still close to the value that the
        // check gave the bar as its target.
        var progressAtSecondCheck = Progress(shell);
        Assert.InRange(progressAtSecondCheck, 0.05f, 0.85f);
        shell.RunUntil(() => shell.Engine.Clock.Time >= 2.5 + 3 * Frame, 3);
        Assert.Equal(progressAtSecondCheck, bar.fillAmount, 0.01f);
        shell.Seconds(0.4);
        Assert.Equal(progressAtSecondCheck, bar.fillAmount, 0.01f);
        // This passes the third check at about 3.0 s, so the bar is on its way to a newer, higher
        // value.
        shell.Seconds(0.5);
        Assert.True(bar.fillAmount > progressAtSecondCheck + 0.05f);
        Assert.Equal("Loading", shell.ActiveSceneName);
    }

    [Fact]
    public void Without_a_bar_the_busy_indicator_runs_and_the_scene_takes_over_when_built()
    {
        using var shell = new ShellHost(Scenes(withBar: false), new StepScene("Game", 2));
        shell.Engine.Scenes.LoadSceneNow("Loading");
        // The limit of 0.2 s rules out the 1.5 s checks and the 5 s fill: without a bar there is
        // nothing to wait for but the build.
        Assert.True(shell.RunUntil(() => shell.ActiveSceneName == "Game", 0.2));
        Assert.True(shell.Engine.BusyIndicator.IsRunning);
        Assert.Equal(BusyIndicatorStyle.Large, shell.Engine.BusyIndicator.Style);
    }

    [Fact]
    public void Starting_sets_normal_speed()
    {
        using var shell = new ShellHost(Scenes(), new StepScene("Game", 2));
        shell.Engine.Clock.TimeScale = 0f;
        StartLoading(shell);
        Assert.Equal(1f, shell.Engine.Clock.TimeScale);
    }

    [Theory]
    [InlineData("NoSuchScene")]
    [InlineData("")]
    public void A_level_naming_no_scene_is_logged_and_goes_back_to_the_main_menu(string level)
    {
        var scenes = Scenes();
        // The fallback target has to exist in the source, or the return to the menu would have
        // nothing to load.
        scenes.Add(SceneNames.MainMenu, roots => roots.Add(new Node("Menu")));
        using var shell = new ShellHost(scenes, new StepScene("Game", 2));
        shell.Engine.Scenes.LoadSceneNow("Loading");
        var loading = shell.Engine.Scenes.FindObjectOfType<LoadingScene>()!;
        loading.level = level;
        // The level name is read when the component starts, in the first frame.
        shell.Frame();
        shell.Frame();
        Assert.Equal(SceneNames.MainMenu, shell.ActiveSceneName);
        Assert.Contains(shell.Log, l => l.StartsWith("LoadingScene: cannot load scene '" + level + "'", StringComparison.Ordinal));
    }

    [Fact]
    public void OnClick_empties_the_bar_and_takes_over_as_soon_as_the_named_scene_is_built()
    {
        var scenes = Scenes();
        scenes.Add("Other", roots => roots.Add(new Node("OtherRoot")));
        using var shell = new ShellHost(scenes, new StepScene("Game", 2));
        var bar = StartLoading(shell);
        // The part-filled bar and slow clock give OnClick something to reset, and both are checked
        // before another frame runs.
        bar.fillAmount = 0.6f;
        var loading = shell.Engine.Scenes.FindObjectOfType<LoadingScene>()!;
        shell.Engine.Clock.TimeScale = 0.3f;

        loading.OnClick("Other");
        Assert.Equal(0f, bar.fillAmount);
        Assert.Equal(1f, shell.Engine.Clock.TimeScale);
        // Takes over within 0.2 s although a bar is present, so this path skips the timed fill
        // that a normal start goes through.
        Assert.True(shell.RunUntil(() => shell.ActiveSceneName == "Other", 0.2));
    }

    /// <summary>
    /// Valid once the component has started, as its load operation doesn't exist before then.
    /// </summary>
    private static float Progress(ShellHost shell) => shell.Engine.Scenes.FindObjectOfType<LoadingScene>()!.async!.Progress;

    /// <summary>
    /// The frame after loading starts the component. Use it with scenes that have a bar, since the
    /// returned image is null otherwise.
    /// </summary>
    private static Image StartLoading(ShellHost shell)
    {
        shell.Engine.Scenes.LoadSceneNow("Loading");
        shell.Frame();
        return shell.Engine.Scenes.FindObjectOfType<LoadingScene>()!.load!;
    }

    /// <summary>
    /// Returns the source unshared, so a test can add more scenes before handing it to the host.
    /// Without a bar the image node still exists, but the component isn't given it.
    /// </summary>
    private static CodeSceneSource Scenes(bool withBar = true)
    {
        var scenes = new CodeSceneSource().Add("Loading", roots =>
        {
            var node = new Node("Loader");
            var bar = new Node("Bar");
            var image = bar.AddComponent<Image>();
            image.fillAmount = 0f;
            node.AddComponent(new LoadingScene { level = "Game", load = withBar ? image : null });
            roots.Add(node);
            roots.Add(bar);
        });
        return scenes;
    }
}
