/*
 * Moves a button between states through the fixture and reads the tint that reaches its image as
 * DrawColor. Each test builds its own fixture, changes the pointer, clock or interactable flag,
 * and runs a frame before reading the colour. One test uses a zero fade so that exact colours can
 * be compared, and the other stops scaled time and samples a fade partway.
 */
using System.Numerics;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Tests.Ui;

public class ButtonTintTests
{
    private static readonly UiColor Highlighted = new(0.9f, 0.9f, 0.9f);
    private static readonly UiColor Pressed = new(0.5f, 0.5f, 0.5f);
    private static readonly UiColor Disabled = new(0.3f, 0.3f, 0.3f, 0.5f);

    [Fact]
    public void Button_tints_its_image_by_state()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas");
        var node = ui.ButtonElement(canvas, "button", Vector2.Zero, new Vector2(200, 100));
        var button = node.GetComponent<Button>()!;
        // With fadeDuration 0 one frame is enough to reach each target colour, so the exact
        // comparisons below hold. selectedColor equals the resting white, so sliding off gives
        // white whether or not the press left the button selected.
        button.colors = ColorBlock.Default with
        {
            highlightedColor = Highlighted,
            selectedColor = UiColor.White,
            pressedColor = Pressed,
            disabledColor = Disabled,
            fadeDuration = 0f,
        };
        var image = node.GetComponent<Image>()!;
        var pointer = ui.Engine.Input.Pointer;
        ui.Frame();
        Assert.Equal(UiColor.White, image.DrawColor);

        pointer.Move(UiFixture.Screen(0, 0));
        ui.Frame();
        Assert.Equal(Highlighted, image.DrawColor);

        pointer.Press(UiFixture.Screen(0, 0));
        ui.Frame();
        Assert.Equal(Pressed, image.DrawColor);

        pointer.Move(UiFixture.Screen(0, 300)); // slid off while held
        ui.Frame();
        Assert.Equal(UiColor.White, image.DrawColor);

        pointer.Release();
        button.interactable = false;
        ui.Frame();
        Assert.Equal(Disabled, image.DrawColor);
    }

    [Fact]
    public void Tint_fades_over_its_duration_in_unscaled_time()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas");
        var node = ui.ButtonElement(canvas, "button", Vector2.Zero, new Vector2(200, 100));
        var button = node.GetComponent<Button>()!;
        button.colors = ColorBlock.Default with { disabledColor = new UiColor(0, 0, 0), fadeDuration = 0.5f };
        ui.Frame();
        ui.Engine.Clock.TimeScale = 0f; // paused menus still fade
        button.interactable = false;
        ui.Frame();
        // One frame into a 0.5 s fade from white to black, red must lie strictly between 1 and 0:
        // a 1 would mean the stopped clock held the fade, a 0 that it jumped.
        var halfway = node.GetComponent<Image>()!.DrawColor.r;
        Assert.InRange(halfway, 0.01f, 0.99f);
        ui.Host.Seconds(0.5);
        Assert.Equal(0f, node.GetComponent<Image>()!.DrawColor.r);
    }
}
