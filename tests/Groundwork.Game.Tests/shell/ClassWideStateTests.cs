/*
 * Guards the game's static values: wiring a host resets them, each game running side by side sees
 * its own, and reflection looks for static fields that escape this scheme. GameHosts.Wired is the
 * reset, so a test calls it before it sets anything, and what was set earlier is gone after the
 * next call.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Groundwork.Game.Ads;
using Groundwork.Game.Loads;
using Groundwork.Game.Machines;
using Groundwork.Game.Missions;
using Groundwork.Game.Promo;
using Groundwork.Game.Shell;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Storage;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Shell;

/// <summary>The game's class-wide values: one reset (the wiring), one set per game, kept by the game's own flow.</summary>
public sealed class ClassWideStateTests
{
    /// <summary>
    /// The reset test needs only a source that is not null, to see it dropped again.
    /// </summary>
    private sealed class Axes : IAxisSource
    {
        public float GetAxis(string name) => 1f;
    }

    [Fact]
    public void Wiring_starts_every_class_wide_value_afresh()
    {
        // The first wiring gives the test a state to spoil. Every value below is then moved off
        // its default, so that the second wiring has something to undo.
        GameHosts.Wired();
        LevelManager.instance = new LevelManager();
        GameManager.instance = new GameManager();
        MissionAI.instance = new MissionAI();
        TavroSdk._instance = new TavroSdk();
        TavroServerAds._instance = new TavroServerAds();
        StayAwake.created = true;
        DontDestroyOnLoad.created = true;
        CrossPromo.pickGame = 3;
        PromoIcon2.pickGame = 4;
        TavroServerAds.pickGame = 5;
        AttachOnCollision_QR2.Picked = true;
        MachineInput.Source = new Axes();
        Preferences.Instance.Level = 4;

        var store = new MemoryPreferencesStore();
        GameHosts.Wired(preferences: store);

        Assert.Null(LevelManager.instance);
        Assert.Null(GameManager.instance);
        Assert.Null(MissionAI.instance);
        Assert.Null(TavroSdk._instance);
        Assert.Null(TavroServerAds._instance);
        Assert.False(StayAwake.created);
        Assert.False(DontDestroyOnLoad.created);
        Assert.Equal(0, CrossPromo.pickGame);
        Assert.Equal(0, PromoIcon2.pickGame);
        Assert.Equal(0, TavroServerAds.pickGame);
        Assert.False(AttachOnCollision_QR2.Picked);
        Assert.Null(MachineInput.Source);
        Assert.Same(store, Preferences.Store);
        // Level 4 was set while the first store was in use; with the new, empty store the level
        // has to read as 1.
        Assert.Equal(1, Preferences.Instance.Level);
    }

    // A class-wide value outside ClassWideState would be shared by every game of the process and
    // outlive the reset: a static field of the game's may only be a constant, read-only, or a
    // per-thread scratch buffer.
    [Fact]
    public void The_game_keeps_no_class_wide_value_outside_the_one_reset()
    {
        // Private fields count too. Constants are IsLiteral and read-only fields IsInitOnly; types
        // marked CompilerGenerated are skipped because cached lambdas sit there in writable static
        // fields.
        var loose =
            from type in typeof(ClassWideState).Assembly.GetTypes()
            where !type.IsDefined(typeof(CompilerGeneratedAttribute))
            from field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            where !field.IsLiteral && !field.IsInitOnly && !field.IsDefined(typeof(ThreadStaticAttribute))
            select $"{type.FullName}.{field.Name}";

        Assert.Empty(loose);
    }

    [Fact]
    public async Task A_value_set_inside_an_awaited_step_is_seen_after_it_on_whatever_thread()
    {
        GameHosts.Wired();
        var manager = new GameManager();

        // A plain AsyncLocal assigned inside the task would not flow back to the caller. The value
        // has to sit in something both already share, so Wired must run before the task starts.
        await Task.Run(async () =>
        {
            await Task.Yield();
            GameManager.instance = manager;
        });

        Assert.Same(manager, GameManager.instance);
    }

    [Fact]
    public async Task Two_games_side_by_side_keep_their_own_values()
    {
        // The barrier lets neither task read before both have written, so a shared value would
        // come back as 2 twice or 3 twice. WhenAll keeps the order of the tasks, which is why the
        // result can be compared with the list directly.
        using var started = new Barrier(2);
        int[] levels = [2, 3];
        var seen = await Task.WhenAll(levels.Select(level => Task.Run(() =>
        {
            GameHosts.Wired();
            Preferences.Instance.Level = level;
            started.SignalAndWait();
            return Preferences.Instance.Level;
        })));

        Assert.Equal(levels, seen);
    }
}
