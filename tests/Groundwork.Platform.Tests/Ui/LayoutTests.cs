/*
 * Checks how canvas scale, anchors, offsets and parenting turn into screen rectangles and local
 * positions. Each test builds a fixture and canvas, attaches rects, runs a frame to lay them out,
 * then compares positions in canvas units or screen pixels. Screen rects start at the lower left,
 * whereas a node's local position is measured from its parent's centre in these scenes. Most tests
 * then change something after the first layout and check what is kept and what moves.
 */
using System.Numerics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Tests.Ui;

public class LayoutTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The screen is compared with 1920×1080 on each axis, and match blends the two ratios from
    /// width (0) to height (1). For 960×1080 they are 0.5 and 1, and halfway between their
    /// logarithms is 2^-0.5, about 0.707.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(1280, 720, 0f, 2f / 3f)]
    [InlineData(3840, 2160, 1f, 2f)]
    [InlineData(2160, 1080, 0f, 1.125f)] // wide screen matched on width
    [InlineData(2160, 1080, 1f, 1f)] // … and on height
    [InlineData(960, 1080, 0.5f, 0.70710677f)] // half as wide: the log blend gives 1/sqrt(2)
    public void Canvas_scales_from_the_reference_resolution(float width, float height, float match, float expected)
    {
        var ui = new UiFixture(width, height);
        var canvasNode = ui.Canvas("Canvas");
        var canvas = canvasNode.GetComponent<Canvas>()!;
        canvas.matchWidthOrHeight = match;
        // As large as the reference resolution, so its size on screen shows the scale directly.
        var panel = ui.Element(canvasNode, "panel", Vector2.Zero, new Vector2(1920, 1080));
        ui.Frame();

        Assert.Equal(expected, canvas.scaleFactor, Tolerance);
        Assert.Equal(new Vector2(width, height) / expected, canvas.size);
        var rect = panel.GetComponent<RectTransform>()!.ScreenRect;
        // The panel is centred and reaches 960 units to the left. At 960×1080 that is 480 - 679,
        // about -199, so it overhangs the screen.
        Assert.Equal(width / 2 - 960 * expected, rect.x, Tolerance);
        Assert.Equal(1920 * expected, rect.width, Tolerance);
        Assert.Equal(1080 * expected, rect.height, Tolerance);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    public void Anchored_elements_follow_their_corner_and_stretch_after_a_resize(float width, float height)
    {
        var ui = new UiFixture();
        var canvasNode = ui.Canvas("Canvas");
        canvasNode.GetComponent<Canvas>()!.scaleWithScreenSize = false; // one unit per pixel: numbers stay readable
        var pause = new Node("pause");
        var pauseRect = new RectTransform
        {
            anchorMin = Vector2.One, anchorMax = Vector2.One, pivot = Vector2.One,
            anchoredPosition = new Vector2(-20, -30), sizeDelta = new Vector2(100, 80),
        };
        pause.AddComponent(pauseRect);
        pause.SetParent(canvasNode, false);
        var bar = new Node("bar");
        var barRect = new RectTransform { anchorMin = Vector2.Zero, anchorMax = new Vector2(1, 0), pivot = new Vector2(0.5f, 0), sizeDelta = new Vector2(-40, 50), anchoredPosition = new Vector2(0, 10) };
        bar.AddComponent(barRect);
        bar.SetParent(canvasNode, false);
        ui.Frame();

        // Resized after a first layout, so the checks cover elements that must move and not just
        // their initial placement.
        ui.Engine.Ui.ScreenSize = new Vector2(width, height);
        ui.Frame();

        // Anchor and pivot are both the top right corner, so the right edge is 20 in from the side
        // and the top 30 down. Taking off the 100×80 size gives width - 120 and height - 110.
        Assert.Equal(new UiRect(width - 120, height - 110, 100, 80), pauseRect.ScreenRect);
        Assert.Equal(new Vector2(-20, -30), pauseRect.anchoredPosition);
        // On a stretched axis sizeDelta is added to the parent's width: -40 leaves 20 free on each
        // side, so a 1280 screen gives a bar 1240 wide.
        Assert.Equal(new UiRect(20, 10, width - 40, 50), barRect.ScreenRect);
    }

    [Fact]
    public void Anchored_position_and_local_position_are_two_views_of_one_value()
    {
        var ui = new UiFixture();
        var canvasNode = ui.Canvas("Canvas");
        var node = new Node("panel");
        var rt = new RectTransform { anchorMin = new Vector2(0.5f, 1), anchorMax = new Vector2(0.5f, 1), anchoredPosition = new Vector2(0, 500) };
        node.AddComponent(rt);
        node.SetParent(canvasNode, false);
        ui.Frame();
        Assert.Equal(new Vector3(0, 1040, 0), node.LocalPosition); // top of a 1080-high canvas plus 500

        // The top anchor lies 540 above the canvas centre, so -500 gives local y 40. The local
        // position is read back without a frame in between.
        rt.anchoredPosition = new Vector2(0, -500);
        Assert.Equal(new Vector3(0, 40, 0), node.LocalPosition);

        node.LocalPosition = new Vector3(10, 140, 0); // code moving the node
        // After a direct move of the node, a frame is run before the anchored position is read:
        // 140 - 540 = -400.
        ui.Frame();
        Assert.Equal(new Vector2(10, -400), rt.anchoredPosition);

        // Moving the anchor from the top to the centre lowers it by 540, so keeping the anchored
        // position means local y drops from 140 to -400.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f); // anchors changed: anchored position kept
        Assert.Equal(new Vector2(10, -400), rt.anchoredPosition);
        Assert.Equal(new Vector3(10, -400, 0), node.LocalPosition);
    }

    [Fact]
    public void Reparented_element_keeps_its_place_on_screen()
    {
        var ui = new UiFixture();
        var canvasNode = ui.Canvas("Canvas");
        var left = ui.Element(canvasNode, "left", new Vector2(-500, 0), new Vector2(400, 400));
        var right = ui.Element(canvasNode, "right", new Vector2(500, 0), new Vector2(400, 400));
        var item = ui.Element(left, "item", new Vector2(50, 50), new Vector2(40, 40));
        ui.Frame();
        var before = item.GetComponent<RectTransform>()!.ScreenRect;

        item.SetParent(right, worldPositionStays: true);
        ui.Frame();

        Assert.Equal(before, item.GetComponent<RectTransform>()!.ScreenRect);
        // The item sits at -500 + 50 = -450 from the canvas centre; measured from the new parent
        // at 500, that is -950.
        Assert.Equal(new Vector2(-950, 50), item.GetComponent<RectTransform>()!.anchoredPosition);
    }

    [Fact]
    public void Offsets_set_a_stretched_rect_inside_its_parent()
    {
        var ui = new UiFixture();
        var canvasNode = ui.Canvas("Canvas");
        var node = new Node("inset");
        var rt = new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One };
        node.AddComponent(rt);
        node.SetParent(canvasNode, false);
        ui.Frame();
        // offsetMin is measured from the parent's lower left corner and offsetMax from its upper
        // right, so a negative offsetMax insets. The width is 1920 - 10 - 30 and the height 1080 -
        // 20 - 40.
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        ui.Frame();
        Assert.Equal(new UiRect(10, 20, 1920 - 40, 1080 - 60), rt.ScreenRect);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
    }

    [Fact]
    public void Screen_size_must_be_positive_and_finite()
    {
        var ui = new UiFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => ui.Engine.Ui.ScreenSize = new Vector2(0, 720));
        Assert.Throws<ArgumentOutOfRangeException>(() => ui.Engine.Ui.ScreenSize = new Vector2(float.NaN, 720));
        // A rejected assignment must leave the earlier size in place.
        Assert.Equal(new Vector2(1920, 1080), ui.Engine.Ui.ScreenSize);
    }
}
