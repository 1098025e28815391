/*
 * Runs the start-up components in a headless shell: the splash that leads to the main menu, the
 * two that carry their node over into the persistent scene, and the digit keys that set the game
 * speed. Nodes come either from scenes built in code, which can be loaded again and again, or
 * straight from a test through the shell's host. Each test then steps the frames itself, so time
 * passes only as far as it asks, and reads the result from the engine.
 */
using Groundwork.Game.Shell;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Services;

namespace Groundwork.Game.Tests.Shell;

public sealed class BootTests
{
    [Fact]
    public void Splash_starts_the_large_busy_indicator_and_opens_the_main_menu_after_three_seconds()
    {
        var scenes = new CodeSceneSource()
            .Add("Splash", roots => roots.Add(NodeWith<SplashScene>("Splash")))
            .Add(SceneNames.MainMenu, roots => roots.Add(new Node("Menu")));
        using var shell = new ShellHost(scenes);
        shell.Engine.Scenes.LoadSceneNow("Splash");
        shell.Frame();
        Assert.True(shell.Engine.BusyIndicator.IsRunning);
        Assert.Equal(BusyIndicatorStyle.Large, shell.Engine.BusyIndicator.Style);

        // The wait is held from both sides: after 2.95 s the splash must still be there, and 0.1 s
        // more takes the total past three seconds.
        shell.Seconds(2.95);
        Assert.Equal("Splash", shell.ActiveSceneName);
        shell.Seconds(0.1);
        Assert.Equal(SceneNames.MainMenu, shell.ActiveSceneName);
    }

    [Fact]
    public void Loading_the_first_scene_twice_keeps_one_surviving_node_per_kind_and_keeps_the_screen_awake_each_time()
    {
        var scenes = new CodeSceneSource()
            .Add("Splash", roots =>
            {
                roots.Add(NodeWith<StayAwake>("Awake"));
                roots.Add(NodeWith<DontDestroyOnLoad>("Keeper"));
            })
            .Add("Other", roots => roots.Add(new Node("Plain")));
        using var shell = new ShellHost(scenes);
        var engine = shell.Engine;

        engine.Scenes.LoadSceneNow("Splash");
        Assert.Equal(ScreenSleep.NeverSleep, engine.ScreenSleep);
        // Moved off NeverSleep so that the second load of Splash has to set it again; otherwise
        // the later check would pass on the value left by the first load.
        engine.ScreenSleep = ScreenSleep.SystemSetting;
        shell.Frame();
        engine.Scenes.LoadSceneNow("Other");
        engine.Scenes.LoadSceneNow("Splash");
        Assert.Equal(ScreenSleep.NeverSleep, engine.ScreenSleep);
        shell.Frame();

        Assert.Single(engine.Scenes.PersistentScene.Roots, n => n.Name == "Awake");
        Assert.Single(engine.Scenes.PersistentScene.Roots, n => n.Name == "Keeper");
        // The second copies were destroyed where they were created.
        Assert.DoesNotContain(engine.Scenes.ActiveScene.Roots, n => n.Name is "Awake" or "Keeper");
        // Two loads of Splash give two log lines, although only one Keeper survives.
        Assert.Equal(2, shell.CountLogged("Dont destroy : Keeper"));
    }

    /// <summary>
    /// With one flag between them, the component that woke first would make the other take itself
    /// for a second copy, and one of the two nodes would be missing here.
    /// </summary>
    [Fact]
    public void The_two_keepers_have_flags_of_their_own()
    {
        using var shell = new ShellHost();
        shell.Host.Add(NodeWith<DontDestroyOnLoad>("Keeper"));
        shell.Host.Add(NodeWith<StayAwake>("Awake"));
        shell.Frame();
        var persistent = shell.Engine.Scenes.PersistentScene.Roots;
        Assert.Contains(persistent, n => n.Name == "Keeper");
        Assert.Contains(persistent, n => n.Name == "Awake");
    }

    public static TheoryData<Key[], float> KeyCases => new()
    {
        { [Key.Seven], 0f },
        { [Key.Eight], 0.05f },
        { [Key.Nine], 0.3f },
        { [Key.Zero], 1f },
        // One change per frame, the first key of the list wins.
        { [Key.Eight, Key.Nine], 0.05f },
        { [Key.Nine, Key.Zero], 0.3f },
        { [Key.Seven, Key.Zero], 0f },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Digit_keys_set_the_game_speed(Key[] pressed, float expected)
    {
        using var shell = new ShellHost();
        shell.Host.Add(NodeWith<KeyPressPaused>("Speed"));
        // Starts at 0.5, a speed no case expects, so a key that did nothing would fail.
        shell.Engine.Clock.TimeScale = 0.5f;
        shell.Frame();
        foreach (var key in pressed) shell.Engine.Input.PressKey(key);
        shell.Frame();
        Assert.Equal(expected, shell.Engine.Clock.TimeScale);
    }

    [Fact]
    public void A_held_digit_key_changes_the_speed_only_on_the_frame_it_went_down()
    {
        using var shell = new ShellHost();
        shell.Host.Add(NodeWith<KeyPressPaused>("Speed"));
        shell.Frame();
        shell.Engine.Input.SetBotKey(Key.Seven, true);
        shell.Frame();
        Assert.Equal(0f, shell.Engine.Clock.TimeScale);
        // The key is still down. Setting the speed back to 1 by hand shows whether the next three
        // frames apply the key again.
        shell.Engine.Clock.TimeScale = 1f;
        shell.Frames(3);
        Assert.Equal(1f, shell.Engine.Clock.TimeScale);
    }

    internal static Node NodeWith<T>(string name) where T : Component, new()
    {
        var node = new Node(name);
        node.AddComponent<T>();
        return node;
    }
}
