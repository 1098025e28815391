using Groundwork.Game.Ads;
using Groundwork.Game.Promo;
using Groundwork.Game.Shell;
using Groundwork.Platform.Ui;

namespace Groundwork.Content.Tests.Play;

/// <summary>The ad moments of a level with the shipped inventory and its frequency cap, headless.</summary>
public sealed class AdMomentsTests
{
    [Fact]
    public void Within_the_cap_the_level_end_shows_no_network_ad_and_its_promotion_once_closed_leaves_the_panel_to_the_player()
    {
        using var game = new ContentGame();
        game.Boot(new Groundwork.Settings.GameOptions { Level = 1 });
        game.RunUntilScene("Gameplay", 30);
        var gm = GameManager.instance!;

        // The pause brings the run's first full-screen ad.
        Assert.True(game.RunUntil(() => gm.pnGamePlay is { ActiveInHierarchy: true }, 20), "the level did not start");
        gm.btn_pause();
        Assert.True(game.RunUntil(() => game.Engine.IsAdOverlayOpen, 5), "the pause showed no ad");
        game.RunUntilAdsClear(10);
        gm.btn_resume();

        gm.LevelComplete();
        var promo = TavroSdk.Instance!.crossPromo!;
        Assert.True(game.RunUntil(() => IsShown(promo), 5), "the level end showed no promotion");
        Assert.False(game.Engine.IsAdOverlayOpen, "a network ad showed within the frequency cap");
        Assert.True(gm.pnLevelComplete!.ActiveInHierarchy);

        game.Host.Frames(3);
        game.CloseAd();
        game.Host.Frames(5);
        Assert.False(IsShown(promo));
        Assert.False(promo.thisCanv!.Enabled);
        // A player's tap on NEXT reaches the panel: nothing is left over it.
        var next = game.Node("/Panels/LevelComplete/Card/Buttons/Next").GetComponent<Button>()!;
        Assert.True(game.RunUntil(() => game.Engine.Ui.Focus.Candidates.Contains(next), 5), "NEXT is covered once the promotion is closed");
        game.Tap("/Panels/LevelComplete/Card/Buttons/Next");
        game.RunUntilScene(SceneNames.LoadingScene, 10);
    }

    private static bool IsShown(CrossPromo promo) => promo.thisCanv is { Enabled: true } && promo.GetComponent<CanvasGroup>()?.alpha == 1f;
}
