/*
 * Runs the main menu on a headless engine, from saved progress through taps and handler calls to
 * the scene, log and store they leave behind. Scenes registers a builder that makes a new MenuRig
 * at each load of the menu scene and keeps it in _last, where Rig finds it. A test must therefore
 * load the menu before it calls Rig, and a later load replaces the rig. Saved progress and the ad
 * SDK are set up before the load, so that the menu finds them when it starts.
 */
using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Services;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Tests.Shell;

public sealed class MenuTests
{
    [Fact]
    public void A_fresh_install_shows_level_one_unlocked_and_the_rest_locked_with_the_lock_picture()
    {
        // The selection component sits on the level panel, so that panel is switched on here to
        // get its locks set in the first frame.
        using var shell = new ShellHost(Scenes(6, levelPanelOn: true));
        shell.Engine.Scenes.LoadSceneNow(SceneNames.MainMenu);
        shell.Frame();
        var rig = Rig();

        Assert.True(rig.Buttons[0].Enabled);
        Assert.False(rig.Buttons[0].Node.Find("lock")!.ActiveSelf);
        for (var j = 1; j < 6; j++)
        {
            Assert.False(rig.Buttons[j].Enabled);
            Assert.True(rig.Buttons[j].Node.Find("lock")!.ActiveSelf);
            Assert.Same(MenuRig.CommonLock, rig.LockOf(j).sprite);
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    public void With_three_of_six_unlocked_only_the_first_three_buttons_react_to_a_tap(int button, bool reacts)
    {
        using var shell = new ShellHost(Scenes(6, levelPanelOn: true));
        // An unlock level of 3 opens the button indexes 0 to 2, since index 0 is level 1.
        shell.Save(level: 1, levelUnlock: 3);
        shell.Engine.Scenes.LoadSceneNow(SceneNames.MainMenu);
        shell.Frame();
        var rig = Rig();
        // The lock is on exactly when the button should ignore a tap.
        Assert.Equal(!reacts, rig.Buttons[button].Node.Find("lock")!.ActiveSelf);

        // Taps the screen position instead of calling the handler, so hit testing, the lock
        // picture above the button and its enabled state all take part.
        shell.Engine.Input.Pointer.Tap(rig.Buttons[button].GetComponent<RectTransform>()!.ScreenCenter);
        shell.Frames(2);

        Assert.Equal(reacts ? SceneNames.LoadingScene : SceneNames.MainMenu, shell.ActiveSceneName);
        // A tap on index 2 stores level 3, while a tap on a locked button leaves the saved 1 as it
        // was.
        Assert.Equal(reacts ? button + 1 : 1, shell.Store.GetInt("level", -1));
    }

    public static TheoryData<int, int[]> LockPictureCases => new()
    {
        // pictures given, and the index into them each locked button j = 1.. gets (-1: the common lock)
        { 6, [1, 2, 3, 4, 5] },
        { 3, [1, 2, -1, -1, -1] },
        { 0, [-1, -1, -1, -1, -1] },
    };

    [Theory]
    [MemberData(nameof(LockPictureCases))]
    public void Per_level_lock_pictures_fall_back_to_the_common_one_where_the_list_ends(int pictures, int[] expected)
    {
        // The sprites are compared by reference below, so each one has to be an instance of its
        // own.
        var own = Enumerable.Range(0, pictures).Select(i => new Sprite(SpriteKind.Lock, "lock" + i)).ToArray();
        using var shell = new ShellHost(Scenes(6, levelPanelOn: true, s =>
        {
            s.multipleLocks = true;
            s.multipleLockSprite = own;
        }));
        shell.Engine.Scenes.LoadSceneNow(SceneNames.MainMenu);
        shell.Frame();
        var rig = Rig();

        for (var j = 1; j < 6; j++)
        {
            // The picture index equals the button index. With three pictures, buttons 1 and 2 get
            // own[1] and own[2], and buttons 3 to 5 run past the end and get the common lock.
            // Level 1 is open, so own[0] isn't expected on any lock.
            var want = expected[j - 1] < 0 ? MenuRig.CommonLock : own[expected[j - 1]];
            Assert.Same(want, rig.LockOf(j).sprite);
        }
    }

    /// <summary>
    /// The start adds one to the saved count before it is logged and tested: 7 becomes 8, a
    /// multiple of eight, and gives the extra line, while 8 becomes 9 and doesn't.
    /// </summary>
    [Theory]
    [InlineData(1, "2", false)]
    [InlineData(7, "8", true)]
    [InlineData(8, "9", false)]
    [InlineData(15, "16", true)]
    [InlineData(23, "24", true)]
    public void Each_start_counts_in_RateUs_and_every_eighth_logs_in_rateus(int savedRateUs, string logged, bool rateLine)
    {
        using var shell = new ShellHost(Scenes(3));
        shell.Save(rateUs: savedRateUs);
        shell.Engine.Scenes.LoadSceneNow(SceneNames.MainMenu);
        shell.Frame();

        Assert.Contains(logged, shell.Log);
        Assert.Equal(rateLine, shell.Logged("in rateus"));
        // The fallback of -1 can't equal an expected count, so a key that was never written fails
        // the test.
        Assert.Equal(savedRateUs + 1, shell.Store.GetInt("rateUs", -1));
        // The rig builds this panel switched on, and the start hides it even when the extra line
        // is logged.
        Assert.False(Rig().RateUs.ActiveSelf);
    }

    [Fact]
    public void The_seventh_start_after_a_fresh_install_is_the_first_to_log_in_rateus()
    {
        using var shell = new ShellHost(Scenes(3));
        var startsWithLine = new List<int>();
        // The count defaults to 1, so start n brings it to n + 1: start 7 reaches 8 and start 15
        // reaches 16.
        for (var start = 1; start <= 15; start++)
        {
            // Without clearing, the line from start 7 would still be found on each later start.
            shell.ClearLog();
            shell.Engine.Scenes.LoadSceneNow(SceneNames.MainMenu);
            shell.Frame();
            if (shell.Logged("in rateus")) startsWithLine.Add(start);
        }
        Assert.Equal([7, 15], startsWithLine);
    }

    [Fact]
    public void The_menu_starts_at_normal_speed_with_sound_and_hides_the_native_ad()
    {
        using var shell = new ShellHost(Scenes(3));
        var sdk = shell.AddSdk();
        // The native ad, the time scale and the pause are first put in the opposite of the state
        // checked below, so a menu that did nothing would fail.
        sdk.ShowNative();
        shell.Engine.Clock.TimeScale = 0f;
        shell.Engine.Audio.Paused = true;
        shell.Engine.Scenes.LoadSceneNow(SceneNames.MainMenu);
        shell.Frame();

        Assert.Equal(1f, shell.Engine.Clock.TimeScale);
        Assert.False(shell.Engine.Audio.Paused);
        Assert.True(sdk.adMob.nativeExpressAdView!.IsHidden);
    }

    [Fact]
    public void Choosing_a_level_saves_it_before_the_loading_scene_starts_and_shows_the_native_ad()
    {
        // Stays null unless the loading scene is built, which tells a missing scene change apart
        // from a wrong level.
        int? levelWhenLoadingBuilt = null;
        var scenes = Scenes(4, levelPanelOn: true);
        // The test depends on this builder running in place of the plain one that Scenes
        // registered under the same name. It notes the level at the moment the loading scene is
        // built, which shows whether the save came first.
        scenes.Add(SceneNames.LoadingScene, roots =>
        {
            levelWhenLoadingBuilt = Preferences.Instance.Level;
            roots.Add(new Node("Loading"));
        });
        using var shell = new ShellHost(scenes);
        shell.Save(level: 3, levelUnlock: 3);
        var sdk = shell.AddSdk();
        shell.Engine.Scenes.LoadSceneNow(SceneNames.MainMenu);
        shell.Frame();
        var rig = Rig();
        Assert.False(rig.PleaseWait.ActiveSelf);

        // An older level than the highest unlocked one is allowed.
        rig.Selection.btnSelectLevel(2);
        // These checks come before the next frame, so they cover what the handler does within the
        // call; the scene change is looked for only after Frame.
        Assert.True(rig.PleaseWait.ActiveSelf);
        Assert.True(shell.Engine.BusyIndicator.IsRunning);
        Assert.Equal(BusyIndicatorStyle.Large, shell.Engine.BusyIndicator.Style);
        Assert.False(sdk.adMob.nativeExpressAdView!.IsHidden);
        Assert.True(rig.Menu.srcBtnClick!.isPlaying);
        shell.Frame();

        Assert.Equal(SceneNames.LoadingScene, shell.ActiveSceneName);
        Assert.Equal(2, levelWhenLoadingBuilt);
        Assert.Equal(2, shell.Store.GetInt("level", -1));
    }

    public static TheoryData<string, string[], string[]> PanelCases => new()
    {
        // handler, the panels on before and after (of MainMenu, LevelSelection, Help, Exit, RateUs)
        { "btn_Play", ["MainMenu"], ["LevelSelection"] },
        { "btn_help", ["MainMenu"], ["Help"] },
        { "btn_help_Back", ["Help"], ["MainMenu"] },
        { "btn_rate_Later", ["MainMenu", "RateUs"], ["MainMenu"] },
        { "btn_rate_Now", ["MainMenu", "RateUs"], ["MainMenu"] },
        { "btn_Exit", ["MainMenu"], ["MainMenu", "Exit"] },
        { "btn_Exit_No", ["MainMenu", "Exit"], ["MainMenu"] },
        { "back", ["LevelSelection"], ["MainMenu"] },
    };

    [Theory]
    [MemberData(nameof(PanelCases))]
    public void Each_menu_button_plays_the_click_and_switches_its_panels(string handler, string[] onBefore, string[] onAfter)
    {
        using var shell = new ShellHost(Scenes(3));
        shell.Engine.Scenes.LoadSceneNow(SceneNames.MainMenu);
        shell.Frame();
        var rig = Rig();
        Node[] panels = [rig.MainPanel, rig.LevelPanel, rig.Help, rig.Exit, rig.RateUs];
        // Sets the panels by hand, so each case begins from its own list and not from what the
        // menu's start left on.
        foreach (var p in panels) p.SetActive(onBefore.Contains(p.Name));

        Run(rig, handler);

        // The names come out in the order of the panels array, so the lists in PanelCases must
        // keep that order, as in MainMenu before Exit.
        Assert.Equal(onAfter, panels.Where(p => p.ActiveSelf).Select(p => p.Name));
        Assert.True(rig.Menu.srcBtnClick!.isPlaying);
        Assert.Same(rig.Menu.BtnClickClip, rig.Menu.srcBtnClick.clip);
    }

    [Fact]
    public void More_games_and_rate_now_open_the_sdk_addresses()
    {
        using var shell = new ShellHost(Scenes(3));
        var sdk = shell.AddSdk();
        shell.Engine.Scenes.LoadSceneNow(SceneNames.MainMenu);
        shell.Frame();
        var rig = Rig();

        rig.Menu.btn_More_Fun();
        rig.Menu.btn_rate_Now();

        // The order counts too: the address for more games was asked for first.
        var opened = ((RecordingUrlOpener)shell.Engine.UrlOpener).Opened;
        Assert.Equal([sdk.MoreFunURL(), sdk.RateUsURL()], opened);
    }

    [Fact]
    public void Without_the_sdk_the_store_buttons_open_nothing_and_say_why()
    {
        // AddSdk is left out on purpose, so the handlers have to cope without an SDK.
        using var shell = new ShellHost(Scenes(3));
        shell.Engine.Scenes.LoadSceneNow(SceneNames.MainMenu);
        shell.Frame();
        var rig = Rig();

        rig.Menu.btn_More_Fun();
        rig.Menu.btn_rate_Now();

        Assert.Empty(((RecordingUrlOpener)shell.Engine.UrlOpener).Opened);
        Assert.Contains(shell.Log, l => l == "MainMenuUI: no ad SDK, so no more games address to open");
        Assert.True(rig.MainPanel.ActiveSelf);
    }

    [Fact]
    public void Exit_yes_quits()
    {
        using var shell = new ShellHost(Scenes(3));
        shell.Engine.Scenes.LoadSceneNow(SceneNames.MainMenu);
        shell.Frame();
        Rig().Menu.btn_Exit_Yes();
        Assert.True(shell.Engine.QuitRequested);
    }

    /// <summary>
    /// Turns the name in the case data into a call. An unknown name throws, so a misspelt case
    /// fails instead of testing nothing. The "back" handler is the only one taken from the level
    /// selection and not from the menu.
    /// </summary>
    private static void Run(MenuRig rig, string handler)
    {
        var m = rig.Menu;
        Action run = handler switch
        {
            "btn_Play" => m.btn_Play,
            "btn_help" => m.btn_help,
            "btn_help_Back" => m.btn_help_Back,
            "btn_rate_Later" => m.btn_rate_Later,
            "btn_rate_Now" => m.btn_rate_Now,
            "btn_Exit" => m.btn_Exit,
            "btn_Exit_No" => m.btn_Exit_No,
            "back" => rig.Selection.btn_back,
            _ => throw new ArgumentOutOfRangeException(nameof(handler), handler, null),
        };
        run();
    }

    /// <summary>
    /// Static because the scene builder below is static as well; the runner takes the tests of one
    /// class one after another, so they don't overwrite each other's rig.
    /// </summary>
    private static MenuRig? _last;

    private static MenuRig Rig() => _last!;

    /// <summary>
    /// Nothing is built here: the builders, and with them configure, run when a scene is loaded.
    /// The loading scene holds one bare node, just enough for a chosen level to have somewhere to
    /// go.
    /// </summary>
    private static CodeSceneSource Scenes(int levels, bool levelPanelOn = false, Action<LevelSelection>? configure = null) => new CodeSceneSource()
        .Add(SceneNames.MainMenu, roots =>
        {
            _last = MenuRig.Build(levels, levelPanelOn, configure);
            roots.AddRange(_last.Roots);
        })
        .Add(SceneNames.LoadingScene, roots => roots.Add(new Node("Loading")));
}
