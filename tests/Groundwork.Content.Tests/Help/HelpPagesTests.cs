using Groundwork.Content.Tests.Play;
using Groundwork.Game.Shell;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Content.Tests.Help;

/// <summary>The shipped How to Play card, headless: its pages turned by the arrow keys and its buttons, closed with Escape.</summary>
public sealed class HelpPagesTests
{
    [Fact]
    public void The_pages_turn_round_by_keys_and_buttons_and_Escape_closes_the_card_at_its_first_page()
    {
        using var game = new ContentGame();
        game.Boot();
        game.RunUntilScene(SceneNames.MainMenu, 30);
        game.Host.Frames(3);
        Press(game, Key.Down);
        Press(game, Key.Enter);
        Assert.True(game.Node("/Canvas/Help").ActiveInHierarchy, "Enter on HOW TO PLAY did not open the card");

        var help = game.Node("/Canvas/Help/Card").GetComponent<HelpPages>()!;
        var count = help.pages!.ChildCount;
        Assert.True(count > 1, "the card has one page");
        var label = game.Node("/Canvas/Help/Card/PageLabel").GetComponent<Text>()!;
        void Showing(int page)
        {
            Assert.Equal(page, help.Page);
            Assert.Equal($"{page + 1} / {count}", label.text);
            for (var i = 0; i < count; i++) Assert.Equal(i == page, help.pages.GetChild(i).ActiveInHierarchy);
        }
        Showing(0);

        // The focus waits on the next-page arrow: Enter reads on.
        var focused = game.Engine.Ui.Focus.Focused;
        Assert.Equal("/Canvas/Help/Card/NextPage", focused?.Node.Path);
        Press(game, Key.Enter);
        Showing(1);
        Press(game, Key.Left);
        Showing(0);

        // The arrow keys turn the pages and leave the focus where it was.
        Assert.Same(focused, game.Engine.Ui.Focus.Focused);
        Press(game, Key.Right);
        Showing(1);
        Assert.Same(focused, game.Engine.Ui.Focus.Focused);
        Press(game, Key.Left);
        Press(game, Key.Left);
        Showing(count - 1);
        Assert.Same(focused, game.Engine.Ui.Focus.Focused);

        // The buttons turn them too, round from the last page to the first.
        game.Engine.Input.Pointer.Tap(game.Node("/Canvas/Help/Card/NextPage").GetComponent<RectTransform>()!.ScreenCenter);
        game.Host.Frames(3);
        Showing(0);
        game.Engine.Input.Pointer.Tap(game.Node("/Canvas/Help/Card/NextPage").GetComponent<RectTransform>()!.ScreenCenter);
        game.Host.Frames(3);
        Showing(1);

        Press(game, Key.Escape);
        Assert.False(game.Node("/Canvas/Help").ActiveInHierarchy, "Escape did not close the card");
        Assert.True(game.Node("/Canvas/MainMenu").ActiveInHierarchy);
        game.Node("/Menu").GetComponent<MainMenuUI>()!.btn_help();
        game.Host.Frames(2);
        Showing(0);
    }

    private static void Press(ContentGame game, Key key)
    {
        game.Engine.Input.PressKey(key);
        game.Host.Frames(3);
    }
}
