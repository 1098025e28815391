/*
 * Checks which node a raycast at a screen point returns when canvases, siblings and children
 * overlap. Each case builds a fresh Scene, may change it, and asks HitAt, which runs a frame
 * before casting so that the change has been laid out. The centre cases vary what is live or on
 * top at one fixed point; the others vary the point, the scale or the canvas nesting.
 */
using System.Numerics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Tests.Ui;

public class HitTestingTests
{
    /// <summary>
    /// Two canvases overlap at the screen centre: "High" (sorting order 5, enabled first) holds
    /// "high"; "Low" (order 0) holds "lowBottom" then its later sibling "lowTop", which has a child "badge".
    /// </summary>
    public sealed class Scene
    {
        public readonly UiFixture Ui = new();
        public readonly Node HighCanvas, LowCanvas, High, LowBottom, LowTop, Badge;

        public Scene()
        {
            HighCanvas = Ui.Canvas("High", sortingOrder: 5);
            LowCanvas = Ui.Canvas("Low", sortingOrder: 0);
            High = Ui.Element(HighCanvas, "high", Vector2.Zero, new Vector2(200, 200));
            LowBottom = Ui.Element(LowCanvas, "lowBottom", Vector2.Zero, new Vector2(600, 600));
            // Must be created after lowBottom, because the later sibling wins where the two
            // overlap.
            LowTop = Ui.Element(LowCanvas, "lowTop", Vector2.Zero, new Vector2(400, 400));
            // Covers 125 to 175 on both axes: inside lowTop, which reaches 200, but outside high,
            // which reaches 100. The centre cases therefore never meet it.
            Badge = Ui.Element(LowTop, "badge", new Vector2(150, 150), new Vector2(50, 50));
        }

        /// <summary>
        /// Gives null when the ray meets nothing. Since a frame runs on each call, a test can
        /// change the scene and ask again.
        /// </summary>
        public string? HitAt(Vector2 point)
        {
            Ui.Frame();
            return Ui.Engine.Ui.Raycast(point)?.Node.Name;
        }
    }

    /// <summary>
    /// Each row holds the failure message, a change made to a fresh scene, and the name expected at
    /// the centre. high, lowTop and lowBottom all cover that point, so the name returned shows how
    /// far down the hit fell.
    /// </summary>
    public static TheoryData<string, Action<Scene>, string?> CentreCases => new()
    {
        { "higher sorting order is on top", _ => { }, "high" },
        { "not a raycast target", s => s.High.GetComponent<Image>()!.raycastTarget = false, "lowTop" },
        { "inactive node", s => s.High.SetActive(false), "lowTop" },
        { "disabled graphic", s => s.High.GetComponent<Image>()!.Enabled = false, "lowTop" },
        { "disabled canvas", s => s.HighCanvas.GetComponent<Canvas>()!.Enabled = false, "lowTop" },
        { "group blocks no raycasts", s => s.HighCanvas.AddComponent(new CanvasGroup { blocksRaycasts = false }), "lowTop" },
        { "group alpha 0 still blocks", s => s.HighCanvas.AddComponent(new CanvasGroup { alpha = 0f }), "high" },
        { "clear colour still blocks", s => s.High.GetComponent<Image>()!.color = UiColor.Clear, "high" },
        { "raised sorting order", s => s.LowCanvas.GetComponent<Canvas>()!.sortingOrder = 6, "lowTop" },
        { "later sibling is on top", s => s.High.SetActive(false), "lowTop" },
        { "earlier sibling when the later one is off", s => { s.High.SetActive(false); s.LowTop.SetActive(false); }, "lowBottom" },
        { "moved to the front of its siblings", s => { s.High.SetActive(false); s.LowBottom.SetSiblingIndex(1); }, "lowBottom" },
        { "nothing there", s => { s.HighCanvas.SetActive(false); s.LowCanvas.SetActive(false); }, null },
    };

    [Theory]
    [MemberData(nameof(CentreCases))]
    public void Hit_at_the_centre_is_the_topmost_live_raycast_target(string because, Action<Scene> change, string? expected)
    {
        var s = new Scene();
        change(s);
        // Assert.True is used for its message argument, so a failure names the case.
        Assert.True(expected == s.HitAt(UiFixture.Screen(0, 0)), because);
    }

    /// <summary>
    /// From the centre, high reaches 100, lowTop 200 and lowBottom 300. So x 250 passes the first
    /// two and lands on lowBottom, while x 100 sits exactly on high's right edge, which does not
    /// count as inside.
    /// </summary>
    [Theory]
    [InlineData(150, 150, "badge")] // a child draws over its parent
    [InlineData(150, 0, "lowTop")] // outside the high canvas's element
    [InlineData(250, 0, "lowBottom")]
    [InlineData(99, 99, "high")]
    [InlineData(100, 0, "lowTop")] // the maximum edge belongs to the neighbour
    public void Hit_follows_the_rects(float x, float y, string expected)
    {
        var s = new Scene();
        Assert.Equal(expected, s.HitAt(UiFixture.Screen(x, y)));
    }

    [Fact]
    public void Scaled_node_is_hit_over_its_scaled_rect()
    {
        var s = new Scene();
        s.High.SetActive(false);
        // Scaling by 1.5 stretches lowTop's reach from 200 to 300, so x 290 falls inside it. At
        // scale one the same point is left to lowBottom.
        s.LowTop.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        Assert.Equal("lowTop", s.HitAt(UiFixture.Screen(290, 0)));
        s.LowTop.LocalScale = Vector3.One;
        Assert.Equal("lowBottom", s.HitAt(UiFixture.Screen(290, 0)));
    }

    [Fact]
    public void Nested_canvas_that_overrides_sorting_draws_and_hits_in_its_own_order()
    {
        var s = new Scene();
        var overlay = new Node("overlay");
        overlay.AddComponent(new RectTransform { sizeDelta = new Vector2(100, 100) });
        // Order 10 beats the high canvas's 5, even though the parent canvas has order 0.
        overlay.AddComponent(new Canvas { overrideSorting = true, sortingOrder = 10 });
        overlay.AddComponent(new Image());
        overlay.SetParent(s.LowTop, worldPositionStays: false);
        Assert.Equal("overlay", s.HitAt(UiFixture.Screen(0, 0)));

        overlay.GetComponent<Canvas>()!.overrideSorting = false; // now part of the low canvas, under "high"
        Assert.Equal("high", s.HitAt(UiFixture.Screen(0, 0)));
    }
}
