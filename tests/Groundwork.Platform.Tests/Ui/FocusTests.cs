/*
 * Builds buttons on one canvas, sends keys and taps through the engine's input, then checks the
 * focused node's name and the click events the fixture has recorded. xUnit constructs the class
 * anew for each case, so the fixture, bindings and canvas made in the constructor are not shared
 * between tests. A frame has to run after nodes or input change before the focus is read; Press
 * runs its own. Tests that set PlayMode expect focus to be withheld from ordinary buttons until
 * Tab, while the others expect it to settle on a button at once.
 */
using Groundwork.TestSupport;
using System.Numerics;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tests.Physics;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Tests.Ui;

/// <summary>Keyboard focus with the shipped bindings: what the keys reach, in what order, and what they press.</summary>
public class FocusTests
{
    private readonly UiFixture _ui = new();
    private readonly Node _canvas;

    public FocusTests()
    {
        // The bindings come from the repository's content file, so editing that file can change
        // the outcome of these tests.
        _ui.Engine.Input.LoadBindings(RepositoryPaths.ContentFile("input/axes.json"));
        _canvas = _ui.Canvas("Canvas");
    }

    private UiFocus Focus => _ui.Engine.Ui.Focus;

    private string? FocusedName => Focus.Focused?.Node.Name;

    // Two rows of two: A B / C D.
    private void Grid()
    {
        // Positions are offsets from the canvas centre with y upwards, so y 200 is the upper row.
        // Creation order matches reading order, A to D.
        _ui.ButtonElement(_canvas, "A", new Vector2(-300, 200), new Vector2(200, 100));
        _ui.ButtonElement(_canvas, "B", new Vector2(300, 200), new Vector2(200, 100));
        _ui.ButtonElement(_canvas, "C", new Vector2(-300, -200), new Vector2(200, 100));
        _ui.ButtonElement(_canvas, "D", new Vector2(300, -200), new Vector2(200, 100));
    }

    /// <summary>
    /// Shift stays down through the frame that handles the key and is let go before the second one,
    /// so it cannot leak into the next press.
    /// </summary>
    private void Press(Key key, bool shift = false)
    {
        if (shift) _ui.Engine.Input.SetBotKey(Key.LeftShift, true);
        _ui.Engine.Input.PressKey(key);
        _ui.Frame();
        if (shift) _ui.Engine.Input.SetBotKey(Key.LeftShift, false);
        _ui.Frame();
    }

    [Theory]
    [InlineData(new[] { Key.Tab }, "B")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "A")] // wraps
    [InlineData(new[] { Key.Down }, "C")]
    [InlineData(new[] { Key.Right, Key.Down }, "D")]
    [InlineData(new[] { Key.Left }, "A")] // nothing further left: stays
    [InlineData(new[] { Key.Right, Key.Down, Key.Up, Key.Left }, "A")]
    public void Tab_goes_in_reading_order_and_arrows_by_direction(Key[] keys, string expected)
    {
        Grid();
        _ui.Frame();
        Assert.Equal("A", FocusedName); // a menu rests its focus on its first button
        // Each key acts on the focus left by the one before: Right then Down goes A, B, D, and
        // four Tabs go B, C, D and back to A.
        foreach (var k in keys) Press(k);
        Assert.Equal(expected, FocusedName);
    }

    [Fact]
    public void Shift_tab_goes_back_and_enter_or_space_press_the_focused_button()
    {
        Grid();
        _ui.Frame();
        // Going back from A wraps to D, which Enter clicks; the following Tab wraps forward to A,
        // which Space clicks. That gives the event order checked at the end.
        Press(Key.Tab, shift: true);
        Assert.Equal("D", FocusedName);
        Press(Key.Enter);
        Press(Key.Tab);
        Press(Key.Space);
        Assert.Equal(["onClick:D", "onClick:A"], _ui.Events);
    }

    [Fact]
    public void A_dialog_over_a_shade_takes_the_focus_and_the_buttons_under_it_are_out_of_reach()
    {
        Grid();
        _ui.Frame();
        var dialog = new Node("Dialog");
        dialog.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One });
        dialog.AddComponent(new Image()); // the shade takes every hit
        // Parented after the grid, the dialog is the later sibling and so lies over all four
        // buttons.
        dialog.SetParent(_canvas, worldPositionStays: false);
        _ui.ButtonElement(dialog, "Yes", new Vector2(-150, 0), new Vector2(200, 100));
        _ui.ButtonElement(dialog, "No", new Vector2(150, 0), new Vector2(200, 100));
        _ui.Frame();

        Assert.Equal("Yes", FocusedName);
        Assert.Equal(["Yes", "No"], Focus.Candidates.Select(b => b.Node.Name));
        // With two candidates, two Tabs go Yes, No, Yes; reaching any grid button would break the
        // cycle.
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Equal("Yes", FocusedName);

        dialog.SetActive(false);
        _ui.Frame();
        // Only the return of focus to some grid button is required here, not which one.
        Assert.Contains(FocusedName, new[] { "A", "B", "C", "D" });
    }

    [Fact]
    public void A_card_takes_no_click_or_key_until_it_has_slid_into_place()
    {
        var card = _ui.ButtonElement(_canvas, "Card", new Vector2(0, 200), new Vector2(600, 300));
        Focus.PlayMode = true;
        _ui.Frame();
        card.GetComponent<RectTransform>()!.TweenAnchorPosY(0f, 1f);
        _ui.Frame();

        // The card is 300 high, so it covers y 50 to 350 at the start and -150 to 150 at the end.
        // The tap at y 100 is inside it throughout the slide, so a missing click comes from the
        // movement and not from a miss.
        _ui.Engine.Input.Pointer.Tap(UiFixture.Screen(0, 100));
        _ui.Frame();
        _ui.Frame();
        Press(Key.Enter);
        Assert.Empty(_ui.Events);
        Assert.Null(Focus.Focused);

        // Enough frames for the slide to finish, after which the same card must accept focus and
        // keys.
        for (var i = 0; i < 80; i++) _ui.Frame();
        Assert.Equal("Card", FocusedName); // arrived: a new button in play takes the focus
        Press(Key.Space);
        Assert.Equal(["onClick:Card"], _ui.Events);
    }

    [Fact]
    public void In_play_the_arrows_and_space_stay_with_the_machine_until_tab_is_pressed()
    {
        Grid();
        // Set before the first frame, so that focus does not settle on A as it would in a menu.
        Focus.PlayMode = true;
        _ui.Frame();
        Assert.Null(Focus.Focused);
        Press(Key.Down);
        Press(Key.Space);
        Assert.Null(Focus.Focused);
        Assert.Empty(_ui.Events);

        // With nothing focused, Tab enters at the first button instead of stepping on to B.
        Press(Key.Tab);
        Assert.Equal("A", FocusedName);
        Press(Key.Down); // drives, does not move the focus
        Assert.Equal("A", FocusedName);

        _ui.Engine.Input.Pointer.Tap(UiFixture.Screen(300, -200));
        _ui.Frame();
        _ui.Frame();
        Assert.Null(Focus.Focused); // a click hands Space back to the machine
        Assert.Equal(["onClick:D"], _ui.Events);
    }

    [Fact]
    public void In_play_enter_answers_the_button_on_a_tip_card()
    {
        Grid();
        // The tip spans y -500 to -300, clear of the grid's lower row, which ends at -250. GotIt
        // is placed relative to the tip, so hiding the tip also removes the button.
        var tip = _ui.Element(_canvas, "Tip", new Vector2(0, -400), new Vector2(800, 200), raycastTarget: false);
        _ui.ButtonElement(tip, "GotIt", new Vector2(250, 0), new Vector2(200, 100));
        Focus.PlayMode = true;
        _ui.Frame();
        Assert.Equal("GotIt", FocusedName);
        Press(Key.Enter);
        Assert.Equal(["onClick:GotIt"], _ui.Events);

        tip.SetActive(false);
        _ui.Frame();
        Assert.Null(Focus.Focused); // the HUD's own buttons never take it by themselves
    }
}
