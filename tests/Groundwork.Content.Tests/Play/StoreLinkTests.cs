using Groundwork.Game.Shell;
using Groundwork.Platform.Ui;

namespace Groundwork.Content.Tests.Play;

public sealed class StoreLinkTests
{
    [Theory]
    [InlineData("/Canvas/MainMenu/MoreGames")]
    [InlineData("/Canvas/MainMenu/PromoIcon")]
    public void A_store_link_says_the_store_page_is_opening_then_the_line_goes(string link)
    {
        using var game = new ContentGame();
        game.Boot();
        game.RunUntilScene(SceneNames.MainMenu, 30);
        var notice = game.Node("/Canvas/StoreNotice");
        // The promotion icon shows once its feed and picture have downloaded (each download ends
        // before the next frame here) and it has faded in.
        Assert.True(game.RunUntil(() => Tappable(game.Node(link)), 30), $"{link} never showed");
        game.RunUntil(() => game.FullScreenAdUp, 5); // the menu's interstitial, when one comes
        game.RunUntilAdsClear(10);
        Assert.False(notice.ActiveSelf);

        game.Tap(link);
        Assert.True(notice.ActiveInHierarchy, "no word after pressing " + link);
        Assert.Equal("Opening the store page…", notice.GetComponentInChildren<Text>()!.text);
        Assert.True(game.RunUntil(() => !notice.ActiveSelf, notice.GetComponent<StoreNotice>()!.seconds + 1), "the line stays");
    }

    private static bool Tappable(Platform.Scene.Node node) =>
        node.ActiveInHierarchy && (node.GetComponent<CanvasGroup>() is not { } group || group is { alpha: > 0f, interactable: true });
}
