using System.Numerics;
using Groundwork.Game.Ads;
using Groundwork.Game.Tests.Ads;
using Groundwork.Platform.Ads;
using Groundwork.Game.Shell;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Services;
using Groundwork.Platform.Storage;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Shell;

/// <summary>
/// A headless engine for shell tests: scenes built in code, wired as a game (fresh class-wide
/// values, saved progress in memory), frames of 1/60 s on a 1920×1080 screen.
/// </summary>
internal sealed class ShellHost : IDisposable
{
    private readonly HeadlessGame _game;

    public ShellHost(CodeSceneSource? scenes = null, params ISceneSource[] more)
    {
        Scenes = scenes ?? new CodeSceneSource();
        _game = new HeadlessGame(scenes: more.Length == 0 ? Scenes : new CompositeSceneSource([Scenes, .. more]));
        Engine.Ui.ScreenSize = new Vector2(1920f, 1080f);
    }

    public HeadlessHost Host => _game.Host;
    public Engine Engine => Host.Engine;
    public CodeSceneSource Scenes { get; }
    public MemoryPreferencesStore Store => _game.Store;
    public Preferences Prefs => Preferences.Instance;

    public string ActiveSceneName => Engine.Scenes.ActiveScene.Name;

    /// <summary>Saved progress as a fresh start would find it.</summary>
    public void Save(int level = 1, int levelUnlock = 1, int rateUs = 1)
    {
        Store.SetInt("level", level);
        Store.SetInt("levelUnlock", levelUnlock);
        Store.SetInt("rateUs", rateUs);
        Prefs.Load();
    }

    /// <summary>
    /// Adds a started ad SDK with the banner and native view requested, sequence 1 showing
    /// nothing ("EMPTY") and sequence 2 showing the plug-in's interstitial.
    /// </summary>
    public TavroSdk AddSdk()
    {
        Engine.AdInventory = AdInventoryReader.Parse(SdkHost.Inventory, "shell-test-inventory.json");
        Engine.Application = new ApplicationInfo(SdkHost.AppId, PlatformKind.Android);
        var sdk = SdkHost.NewSdk(s =>
        {
            s.admobBanner = true;
            s.admobNative = true;
            s.adSequences =
            [
                new AdSequence(),
                SdkHost.Sequence([AdNetwork.EMPTY], skipFirst: false),
                SdkHost.Sequence([AdNetwork.ADMOBINTERSTITIAL], skipFirst: false),
            ];
        });
        Host.Add(sdk.Node);
        return sdk;
    }

    /// <summary>Times the SDK ran sequence 2 (it logs the network it shows).</summary>
    public int AdsOfSequence2 => CountLogged(nameof(AdNetwork.ADMOBINTERSTITIAL));

    public void Frame() => Host.Frame();

    public void Frames(int n) => Host.Frames(n);

    /// <summary>Runs the whole frames that cover <paramref name="seconds"/>.</summary>
    public void Seconds(double seconds) => Host.Seconds(seconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds) => Host.RunUntil(condition, maxSeconds);

    /// <summary>Log lines written since the last <see cref="ClearLog"/>.</summary>
    public IReadOnlyList<string> Log => Host.LogLines;

    public void ClearLog() => Host.Capture.Clear();

    public bool Logged(string line) => Host.LogLines.Contains(line);

    public int CountLogged(string line) => Host.LogLines.Count(l => l == line);

    public void Dispose() => _game.Dispose();
}
