using Groundwork.Game.Ads;
using Groundwork.Game.Promo;
using Groundwork.Game.Shell;
using Groundwork.Platform.Ui;

namespace Groundwork.Content.Tests.Play;

/// <summary>The ad moments of a level with the shipped inventory and its frequency cap, headless.</summary>
public sealed class AdMomentsTests
{
    [Fact]
    public void Within_the_cap_the_level_end_shows_nothing_full_screen_and_leaves_the_panel_to_the_player()
    {
        using var game = new ContentGame();
        var gm = PausedOnceWithAnAd(game);

        // The level end's turn is the promotion, a full-screen ad of ours: it shares the cap.
        var promo = TavroSdk.Instance!.crossPromo!;
        var before = game.Log.Count;
        gm.LevelComplete();
        game.Host.Frames(30);
        var lines = game.Log.Skip(before).ToList();
        Assert.False(IsShown(promo), "the promotion showed within the frequency cap");
        Assert.False(game.Engine.IsAdOverlayOpen, "a network ad showed within the frequency cap");
        Assert.Contains(lines, l => l.StartsWith("promotion interstitial: held back by the frequency cap", StringComparison.Ordinal));
        Assert.True(gm.pnLevelComplete!.ActiveInHierarchy);
        LeaveByNext(game);
    }

    [Fact]
    public void After_three_minutes_of_play_the_level_end_shows_its_promotion_which_once_closed_leaves_the_panel_to_the_player()
    {
        using var game = new ContentGame();
        var gm = PausedOnceWithAnAd(game);
        game.Host.Seconds(180);

        gm.LevelComplete();
        var promo = TavroSdk.Instance!.crossPromo!;
        Assert.True(game.RunUntil(() => IsShown(promo), 5), "the level end showed no promotion");
        Assert.True(gm.pnLevelComplete!.ActiveInHierarchy);

        game.Host.Frames(3);
        game.CloseAd();
        game.Host.Frames(5);
        Assert.False(IsShown(promo));
        Assert.False(promo.thisCanv!.Enabled);
        LeaveByNext(game);
    }

    // Level 1 started, and its first pause brought the run's first full-screen ad, now closed.
    private static GameManager PausedOnceWithAnAd(ContentGame game)
    {
        game.Boot(new Groundwork.Settings.GameOptions { Level = 1 });
        game.RunUntilScene("Gameplay", 30);
        var gm = GameManager.instance!;
        Assert.True(game.RunUntil(() => gm.pnGamePlay is { ActiveInHierarchy: true }, 20), "the level did not start");
        gm.btn_pause();
        Assert.True(game.RunUntil(() => game.Engine.IsAdOverlayOpen, 5), "the pause showed no ad");
        game.RunUntilAdsClear(10);
        gm.btn_resume();
        // The promotion's feed and picture are in, so only the cap can hold the level end's promotion back.
        game.SettleDownloads();
        return gm;
    }

    // A player's tap on NEXT reaches the panel: nothing is left over it.
    private static void LeaveByNext(ContentGame game)
    {
        var next = game.Node("/Panels/LevelComplete/Card/Buttons/Next").GetComponent<Button>()!;
        Assert.True(game.RunUntil(() => game.Engine.Ui.Focus.Candidates.Contains(next), 5), "NEXT is covered");
        game.Tap("/Panels/LevelComplete/Card/Buttons/Next");
        game.RunUntilScene(SceneNames.LoadingScene, 10);
    }

    private static bool IsShown(CrossPromo promo) => promo.thisCanv is { Enabled: true } && promo.GetComponent<CanvasGroup>()?.alpha == 1f;
}
