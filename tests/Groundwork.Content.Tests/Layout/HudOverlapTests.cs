using Groundwork.Content.Tests.Play;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Content.Tests.Layout;

/// <summary>
/// On every shipped screen, once it has settled (cards dropped in, the first tip and the banner
/// shown): no two things a player presses overlap, no card lies over a control, nothing lies
/// under the banner and nothing is cut off by the window's edge. A control counts with its captions (texts below it, even outside its rect);
/// a label beside controls counts where its letters are; a card is the panel a button sits on
/// (a tip and its GOT IT).
/// </summary>
public sealed class HudOverlapTests
{
    private const double SettleSeconds = 3.0;

    public static TheoryData<string, int, int, int, int> Screens() => ShippedScreens.All();

    private sealed record Item(Node Node, UiRect Rect, string What);

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_pressable_overlaps_lies_under_the_banner_or_leaves_the_window(string scene, int level, int width, int height, int hudSize)
    {
        using var game = new ContentGame();
        ShippedScreens.Open(game, scene, level, width, height, hudSize);
        game.RunUntil(() => false, SettleSeconds);
        game.Engine.Ui.Layout();

        var faults = OverlapFaults(game);
        Assert.True(faults.Count == 0, ShippedScreens.Where(scene, level, width, height, hudSize) + ":\n" + string.Join("\n", faults));
    }

    /// <summary>What overlaps on the screen as it is now (the shown nodes only).</summary>
    internal static List<string> OverlapFaults(ContentGame game)
    {
        var items = new List<Item>();
        Item? banner = null;
        foreach (var node in ShippedScreens.Nodes(game))
        {
            if (!node.ActiveInHierarchy || node.GetComponent<RectTransform>() is not { } rt || !OnLaidOutCanvas(node)) continue;
            if (node.Name == BannerNode)
            {
                banner = new Item(node, rt.ScreenRect, "the banner");
                continue;
            }
            if (node.GetComponent<Text>() is { text.Length: > 0 } label && LabelsAControl(node)) items.Add(new Item(node, TextFitTests.InkRect(label), "label"));
            else if (IsControl(node) && !CoversScreen(rt, game)) items.Add(new Item(node, WithCaptions(node, rt.ScreenRect), "control"));
            else if (IsCard(node, game)) items.Add(new Item(node, rt.ScreenRect, "card"));
        }

        var faults = new List<string>();
        for (var i = 0; i < items.Count; i++)
        {
            for (var j = i + 1; j < items.Count; j++)
            {
                var a = items[i];
                var b = items[j];
                if ((a.What == "label" && b.What == "label") || Related(a.Node, b.Node) || !TextFitTests.Overlap(a.Rect, b.Rect) || !SameLayer(a.Node, b.Node, game)) continue;
                faults.Add($"{a.What} {a.Node.Path} {a.Rect} overlaps {b.What} {b.Node.Path} {b.Rect}");
            }
            if (banner is not null && TextFitTests.Overlap(items[i].Rect, banner.Rect))
                faults.Add($"{items[i].What} {items[i].Node.Path} {items[i].Rect} lies under the banner {banner.Rect}");
            if (PartlyOffScreen(items[i].Rect, game.Engine.Ui.ScreenSize))
                faults.Add($"{items[i].What} {items[i].Node.Path} {items[i].Rect} leaves the window");
        }
        return faults;
    }

    // Wholly outside is a card parked off the screen until it drops in; partly outside is cut off.
    private static bool PartlyOffScreen(UiRect r, System.Numerics.Vector2 screen)
    {
        const float slack = 0.5f;
        var inside = r.xMin >= -slack && r.yMin >= -slack && r.xMax <= screen.X + slack && r.yMax <= screen.Y + slack;
        return !inside && TextFitTests.Overlap(r, new UiRect(0f, 0f, screen.X, screen.Y));
    }

    private const string BannerNode = "BannerAd";

    // A text beside controls (BOOM over its pads) names them.
    private static bool LabelsAControl(Node node)
    {
        if (node.Parent is not { } parent) return false;
        foreach (var sibling in parent.Children)
            if (sibling.ActiveInHierarchy && IsControl(sibling)) return true;
        return false;
    }

    // Anything that answers a press: buttons, hold pads, joysticks.
    private static bool IsControl(Node node)
    {
        foreach (var c in node.Components)
            if (c is IPointerDownHandler or IPointerClickHandler) return true;
        return false;
    }

    // The control's rect grown by the letters of the texts inside it (a caption may hang below the button).
    private static UiRect WithCaptions(Node node, UiRect rect)
    {
        foreach (var child in node.Children)
        {
            if (!child.ActiveInHierarchy) continue;
            if (child.GetComponent<Text>() is { text.Length: > 0 } t) rect = Union(rect, TextFitTests.InkRect(t));
            rect = WithCaptions(child, rect);
        }
        return rect;
    }

    private static UiRect Union(UiRect a, UiRect b) =>
        UiRect.MinMax(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    // A card: a drawn panel, not the whole screen, with a button among its children.
    private static bool IsCard(Node node, ContentGame game)
    {
        if (node.GetComponent<Image>() is null || CoversScreen(node.GetComponent<RectTransform>()!, game)) return false;
        foreach (var child in node.Children)
            if (child.ActiveInHierarchy && child.GetComponent<Button>() is not null) return true;
        return false;
    }

    private static bool CoversScreen(RectTransform rt, ContentGame game)
    {
        var r = rt.ScreenRect;
        var s = game.Engine.Ui.ScreenSize;
        return r.width >= s.X - 1f && r.height >= s.Y - 1f;
    }

    private static bool Related(Node a, Node b) => IsAncestor(a, b) || IsAncestor(b, a);

    private static bool IsAncestor(Node ancestor, Node node)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (ReferenceEquals(n, ancestor)) return true;
        return false;
    }

    // A dialog over a full-screen shade that takes hits is a layer of its own: what it covers cannot be pressed.
    private static bool SameLayer(Node a, Node b, ContentGame game) => ReferenceEquals(Layer(a, game), Layer(b, game));

    private static Node? Layer(Node node, ContentGame game)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
            foreach (var child in n.Children)
                if (child.ActiveInHierarchy && !ReferenceEquals(child, node) && child.GetComponent<Image>() is { raycastTarget: true }
                    && CoversScreen(child.GetComponent<RectTransform>()!, game)) return n;
        return null;
    }

    private static bool OnLaidOutCanvas(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.GetComponent<Canvas>() is { } canvas) return canvas.IsActiveAndEnabled;
        return false;
    }
}
