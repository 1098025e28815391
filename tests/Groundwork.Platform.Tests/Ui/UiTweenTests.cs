/*
 * Checks the tweens on images, canvas groups and rect transforms: their progress, their exact end
 * value, and what happens on resize or destruction. Scene returns a panel carrying all the tweened
 * components, with a fixed frame time, so the tests advance a tween by counting frames.
 */
using System.Numerics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tweening;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Tests.Ui;

public class UiTweenTests
{
    private static (UiFixture Ui, Node Panel) Scene()
    {
        var ui = new UiFixture();
        // At 0.1 seconds a frame, a one-second tween is half done after 5 frames and finished
        // after 10.
        ui.Host.FrameDelta = 0.1f;
        var panel = ui.Element(ui.Canvas("Canvas"), "panel", new Vector2(0, 500), new Vector2(800, 200));
        panel.AddComponent(new CanvasGroup());
        ui.Frame();
        return (ui, panel);
    }

    /// <summary>
    /// Each row holds a label, a function that starts a one-second tween, one that reads the
    /// tweened value back, and the value it must end on.
    /// </summary>
    public static TheoryData<string, Func<Node, Tween>, Func<Node, float>, float> Cases => new()
    {
        { "fill", n => n.GetComponent<Image>()!.TweenFill(0.75f, 1f), n => n.GetComponent<Image>()!.fillAmount, 0.75f },
        { "image alpha", n => n.GetComponent<Image>()!.TweenAlpha(0f, 1f), n => n.GetComponent<Image>()!.color.a, 0f },
        { "group alpha", n => n.GetComponent<CanvasGroup>()!.TweenAlpha(0.25f, 1f), n => n.GetComponent<CanvasGroup>()!.alpha, 0.25f },
        { "colour", n => n.GetComponent<Image>()!.TweenColor(new UiColor(0, 0.5f, 1), 1f), n => n.GetComponent<Image>()!.color.g, 0.5f },
        { "anchored y", n => n.GetComponent<RectTransform>()!.TweenAnchorPosY(-500f, 1f), n => n.GetComponent<RectTransform>()!.anchoredPosition.Y, -500f },
        { "anchored x", n => n.GetComponent<RectTransform>()!.TweenAnchorPosX(300f, 1f), n => n.GetComponent<RectTransform>()!.anchoredPosition.X, 300f },
        { "anchored", n => n.GetComponent<RectTransform>()!.TweenAnchorPos(new Vector2(10, 20), 1f), n => n.GetComponent<RectTransform>()!.anchoredPosition.Y, 20f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ui_tween_moves_the_value_and_ends_exactly_on_it(string what, Func<Node, Tween> start, Func<Node, float> read, float end)
    {
        var (ui, panel) = Scene();
        var before = read(panel);
        // Linear easing makes half the time half the way: anchored y goes from 500 to -500 and
        // must read 0 after five frames.
        var tween = start(panel).SetEase(Ease.Linear);
        Assert.True(tween.IsActive, what);
        ui.Host.Frames(5);
        Assert.Equal((before + end) / 2f, read(panel), 3);
        ui.Host.Frames(5);
        // Compared without tolerance, as the tween must land on the end value and not merely near
        // it.
        Assert.Equal(end, read(panel));
    }

    [Fact]
    public void Anchored_tween_lands_where_the_statement_panel_expects_after_a_resize()
    {
        var (ui, panel) = Scene();
        var rect = panel.GetComponent<RectTransform>()!;
        rect.TweenAnchorPosY(-500f, 1f);
        ui.Host.Frames(3);
        ui.Engine.Ui.ScreenSize = new Vector2(1280, 720); // resized mid-tween
        ui.Host.Frames(7);
        Assert.Equal(new Vector2(0, -500), rect.anchoredPosition);
        // The panel is anchored to its parent's centre, so its local position equals the anchored
        // position at any screen size.
        Assert.Equal(new Vector3(0, -500, 0), panel.LocalPosition);
    }

    [Fact]
    public void Destroying_the_widget_stops_its_tween_quietly_and_a_detached_widget_gets_none()
    {
        var (ui, panel) = Scene();
        var completed = false;
        var tween = panel.GetComponent<Image>()!.TweenFill(0f, 1f).OnComplete(() => completed = true);
        ui.Host.Frames(2);
        panel.Destroy();
        // Together with the two frames before, this is longer than the tween lasts, so it would
        // have completed had the panel survived.
        ui.Host.Frames(10);
        Assert.False(completed);
        Assert.False(tween.IsActive);

        // An image on no node still returns a Tween object, but one that is not active.
        Assert.False(new Image().TweenFill(0f, 1f).IsActive);
    }
}
