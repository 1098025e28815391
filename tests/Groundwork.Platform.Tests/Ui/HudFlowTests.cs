using System.Numerics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;
using Groundwork.TestSupport;

namespace Groundwork.Platform.Tests.Ui;

/// <summary>
/// The HUD flow on a 1920×1080 screen whose HUD canvas is 1920×1080 units at 100 % (so at 150 %
/// it has 1280×720, the room a scaled canvas keeps): pads in the two bottom corners, a key line
/// between them at the bottom centre, a readout alone at the top left.
/// </summary>
public sealed class HudFlowTests
{
    private sealed class Hud
    {
        public readonly UiFixture Ui = new();
        public readonly Node Root;
        public readonly RectTransform Left, Right, Keys, Readout;

        public Hud(float leftWidth = 500f)
        {
            var canvas = Ui.Canvas("Hud");
            canvas.GetComponent<Canvas>()!.playerScaled = true;
            Root = new Node("GamePlay");
            Root.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
            Root.AddComponent(new HudFlow());
            Root.SetParent(canvas, worldPositionStays: false);
            // A level's own controls arrive in a full-screen container of their own.
            var controls = new Node("Controls");
            controls.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
            controls.SetParent(Root, worldPositionStays: false);
            Left = Anchored(controls, "Left", Vector2.Zero, new Vector2(50 + leftWidth / 2, 100), new Vector2(leftWidth, 150));
            Right = Anchored(controls, "Right", Vector2.UnitX, new Vector2(-300, 100), new Vector2(500, 150));
            Keys = Anchored(controls, "Keys", new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(800, 80));
            Keys.Node.AddComponent(new Text { text = "W / S boom   A / D swing   SPACE drop" });
            Readout = Anchored(Root, "Readout", Vector2.UnitY, new Vector2(200, -100), new Vector2(300, 120));
        }

        private static RectTransform Anchored(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        {
            var node = new Node(name);
            var rt = new RectTransform { anchorMin = anchor, anchorMax = anchor, anchoredPosition = position, sizeDelta = size };
            node.AddComponent(rt);
            node.AddComponent(new Image());
            node.SetParent(parent, worldPositionStays: false);
            return rt;
        }

        public RectTransform[] All => [Left, Right, Keys, Readout];

        public void At(float scale)
        {
            Ui.Engine.Ui.Scale = scale;
            Ui.Frame();
        }
    }

    // The player's size as a 1920×1080 reference canvas uses it: whole where the window leaves
    // the canvas 1280×720 units, else as far as it does; never below the designed size for lack of room.
    [Theory]
    [InlineData(1920, 1080, 1.5f, 1.5f)]
    [InlineData(1280, 720, 1.5f, 1.5f)]
    [InlineData(800, 600, 1.25f, 1.25f)]
    [InlineData(800, 600, 1.5f, 1.2990382f)]
    [InlineData(800, 600, 0.75f, 0.75f)]
    [InlineData(600, 800, 1.5f, 1f)] // upright: not even the designed size leaves the room
    public void The_player_size_stops_where_the_canvas_keeps_its_room(float width, float height, float asked, float used)
    {
        var ui = new UiFixture(width, height);
        ui.Engine.Ui.Scale = asked;
        var screen = new Vector2(width, height);
        Assert.Equal(used, ui.Engine.Ui.PlayerScaleOn(screen, Canvas.MatchScale(screen, Canvas.DefaultReferenceResolution, Canvas.DefaultMatch)), 1e-4f);
    }

    [Fact]
    public void At_the_designed_size_nothing_moves()
    {
        var hud = new Hud();
        hud.At(1f);
        foreach (var rt in hud.All)
        {
            Assert.Equal(1f, rt.FlowScale);
            Assert.Equal(1f, rt.FlowWidth);
        }
        Assert.Equal(new UiRect(50, 25, 500, 150), hud.Left.ScreenRect);
        Assert.Equal(new UiRect(560, 60, 800, 80), hud.Keys.ScreenRect);
    }

    [Theory]
    [InlineData(1.25f)]
    [InlineData(1.5f)]
    public void Larger_groups_keep_their_anchors_and_make_room_instead_of_colliding(float scale)
    {
        var hud = new Hud();
        hud.At(scale);

        var rects = hud.All.Select(rt => rt.ScreenRect).ToArray();
        for (var i = 0; i < rects.Length; i++)
            for (var j = i + 1; j < rects.Length; j++)
                Assert.False(Overlap(rects[i], rects[j]), $"{hud.All[i].Node.Name} {rects[i]} overlaps {hud.All[j].Node.Name} {rects[j]}");
        // The key line narrowed first (taking more lines, so taller, its bottom kept), then gave up
        // size; nothing is smaller on the screen than designed.
        Assert.True(hud.Keys.FlowWidth < 1f);
        Assert.True(hud.Keys.FlowHeight > 1f);
        Assert.Equal(60 * hud.Keys.FlowScale * scale, hud.Keys.ScreenRect.yMin, 0.01f);
        foreach (var rt in hud.All) Assert.InRange(rt.FlowScale * scale, 1f - 1e-4f, scale + 1e-4f);
        // Anchors kept: the pads' outer edges stay their (scaled) margin from their corners.
        var k = hud.Left.FlowScale * scale;
        Assert.Equal(50 * k, hud.Left.ScreenRect.xMin, 0.01f);
        Assert.Equal(1920 - 50 * hud.Right.FlowScale * scale, hud.Right.ScreenRect.xMax, 0.01f);
        Assert.Equal(960, hud.Keys.ScreenRect.center.X, 0.01f);
        // A group that meets nothing takes the whole of the player's size.
        Assert.Equal(1f, hud.Readout.FlowScale);
        Assert.Equal(300 * scale, hud.Readout.ScreenRect.width, 0.01f);
    }

    [Fact]
    public void A_group_that_would_leave_the_window_shrinks_back_inside_it()
    {
        // 1500 units fit the 1920 of 100 %, not the 1280 of 150 %.
        var hud = new Hud(leftWidth: 1500f);
        hud.Right.Node.SetActive(false);
        hud.Keys.Node.SetActive(false);
        hud.At(1.5f);

        var r = hud.Left.ScreenRect;
        Assert.True(r.xMin >= -0.5f && r.xMax <= 1920.5f, $"{r} leaves the window");
        Assert.True(hud.Left.FlowScale < 1f);
    }

    [Fact]
    public void Positions_read_and_written_while_fitted_are_the_laid_out_ones()
    {
        var hud = new Hud();
        hud.At(1.5f);
        Assert.True(hud.Left.FlowScale < 1f);
        Near(new Vector2(300, 100), hud.Left.anchoredPosition);

        // A tween moving a fitted group moves it as laid out, the fit applied on top.
        hud.Left.anchoredPosition = new Vector2(300, 140);
        Near(new Vector2(300, 140), hud.Left.anchoredPosition);
        hud.At(1f);
        Near(new Vector2(300, 140), hud.Left.anchoredPosition);
        var r = hud.Left.ScreenRect;
        Near(new Vector2(50, 65), new Vector2(r.x, r.y));
        Near(new Vector2(500, 150), new Vector2(r.width, r.height));
        Assert.Equal(Vector3.One, hud.Left.Node.LocalScale);
    }

    [Fact]
    public void Switching_the_flow_off_puts_every_group_back_as_laid_out()
    {
        var hud = new Hud();
        hud.At(1.5f);
        hud.Root.GetComponent<HudFlow>()!.Enabled = false;
        hud.Ui.Frame();
        foreach (var rt in hud.All)
        {
            Assert.Equal(1f, rt.FlowScale);
            Assert.Equal(1f, rt.FlowWidth);
        }
    }

    [Fact]
    public void Steady_frames_of_a_fitted_hud_allocate_nothing()
    {
        var hud = new Hud();
        hud.At(1.5f);
        for (var i = 0; i < 60; i++) hud.Ui.Frame();
        var allocated = SteadyAllocation.LeastPerBatch(() =>
        {
            for (var i = 0; i < 60; i++) hud.Ui.Frame();
        });
        Assert.Equal(0, allocated);
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static bool Overlap(UiRect a, UiRect b) =>
        a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;
}
