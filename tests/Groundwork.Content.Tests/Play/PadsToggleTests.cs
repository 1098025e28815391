/*
 * Checks the pause panel's pads switch from the tap to its lasting effect: the on-screen controls
 * go inactive, the preference is stored, and a newly loaded level starts with them hidden. The
 * Pads helper finds the controls by their components, so the test needs no list of their names.
 */
using Groundwork.Game.Shell;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;
using Groundwork.Platform.Ui.Widgets;

namespace Groundwork.Content.Tests.Play;

public sealed class PadsToggleTests
{
    private const string Hud = "/Hud/GamePlay/Controls/Hud";

    [Fact]
    public void The_pause_panel_hides_the_pads_and_their_titles_and_the_choice_holds_in_the_next_level()
    {
        using var game = new ContentGame();
        game.Prefs.Level = 1;
        Assert.True(game.Engine.Scenes.LoadSceneNow("Gameplay"));
        game.Host.Frames(3);
        var pads = Pads(game);
        // Assert.All passes on an empty list, so this keeps the checks on the pads from succeeding
        // with nothing to look at.
        Assert.NotEmpty(pads);
        Assert.All(pads, p => Assert.True(p.ActiveInHierarchy));

        GameManager.instance!.btn_pause();
        // Pausing may bring up an ad, which has to be gone before the tap can reach the panel.
        game.RunUntilAdsClear(10);
        game.Tap("/Panels/Pause/Card/Pads");
        Assert.All(pads, p => Assert.False(p.ActiveSelf, p.Path + " still shows"));
        Assert.False(game.Node(Hud + "/BoomTitle").ActiveSelf);
        Assert.True(game.Node(Hud + "/Drop").ActiveSelf, "DROP went with the pads");
        Assert.True(game.Node(Hud + "/Keys").ActiveSelf, "the key hint went with the pads");
        Assert.Equal(PadsToggle.ShowText, game.Node("/Panels/Pause/Card/Pads/Label").GetComponent<Text>()!.text);
        Assert.Equal(1, game.Store.GetInt(PadsToggle.PreferenceKey, 0));

        game.Prefs.Level = 2;
        Assert.True(game.Engine.Scenes.LoadSceneNow("Gameplay"));
        game.Host.Frames(3);
        // The pads are looked up again because the load builds the scene anew; the earlier list
        // holds the previous scene's nodes.
        Assert.All(Pads(game), p => Assert.False(p.ActiveSelf, p.Path + " shows in the next level"));
    }

    /// <summary>
    /// Looks only at direct children of the HUD node and takes inactive ones too, so hidden pads
    /// are still found.
    /// </summary>
    private static List<Node> Pads(ContentGame game)
    {
        var found = new List<Node>();
        foreach (var child in game.Node(Hud).Children)
            if (child.GetComponent<HoldButton>() is not null || child.GetComponent<OnScreenJoystick>() is not null) found.Add(child);
        return found;
    }
}
