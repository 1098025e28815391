using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Ui;

/// <summary>
/// The working of <see cref="HudFlow"/>: the groups of one HUD and the room each is given. All
/// sizes are screen pixels. Starting from the layout as the player's scale makes it, every
/// collision between groups of different anchors (and every group cut by the window's edge)
/// asks one side to make room, a step at a time, until nothing collides or nothing can give.
/// Lists are kept between passes.
/// </summary>
internal sealed class FlowGroups
{
    private const float Step = 0.95f;
    private const int MaxRounds = 96;
    private const float Slack = 0.5f;

    private struct Item
    {
        public RectTransform Rect;
        public int Group;
        public UiRect Extent;    // the rect with its captions, as laid out
        public float OwnMin, OwnMax, PivotX; // the rect's own left and right edges and its pivot
        public bool Narrows;
        public bool Grows;       // a text of its own: narrowed, it takes more lines instead of smaller letters
        public float OwnHeight, AnchorY;
        public float Width, Height, TallestHeight;
        public bool Asks, Lowers;
    }

    private struct Group
    {
        public Vector2 Anchor;      // in the parent's space (the HUD's)
        public Vector2 ScreenAnchor;
        public bool Centred;
        public float Scale;
        public bool Asks;
    }

    private readonly List<Item> _items = [];
    private readonly List<Group> _groups = [];
    private readonly List<RectTransform> _fitted = [];
    private Vector2 _screen;
    private float _smallest, _narrowest;

    /// <summary>Gives every group under <paramref name="root"/> its room for this pass.</summary>
    public void Fit(Node root, Vector2 screen, float smallest, float narrowest)
    {
        _screen = screen;
        _smallest = smallest;
        _narrowest = narrowest;
        Release();
        _items.Clear();
        _groups.Clear();
        Gather(root);
        Solve();
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            var group = _groups[item.Group];
            item.Rect.SetFlow(group.Anchor, group.Scale, item.Width, item.Height);
            _fitted.Add(item.Rect);
        }
    }

    /// <summary>Puts every rect fitted last time back as laid out.</summary>
    public void Release()
    {
        for (var i = 0; i < _fitted.Count; i++)
            if (_fitted[i].Node is not null) _fitted[i].SetFlow(Vector2.Zero, 1f, 1f, 1f);
        _fitted.Clear();
    }

    private void Gather(Node parent)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rt) continue;
            if (PassesThrough(rt))
            {
                Gather(child);
                continue;
            }
            rt.SetFlow(Vector2.Zero, 1f, 1f, 1f);
            _fitted.Add(rt);
            var own = rt.ScreenRect;
            var extent = WithCaptions(child, own);
            // Parked off the screen (a card waiting to drop in): nothing to fit.
            if (!Overlaps(extent, new UiRect(0f, 0f, _screen.X, _screen.Y))) continue;
            var anchor = rt.AnchorPointInParent();
            var world = Vector3.Transform(new Vector3(anchor, 0f), parent.WorldMatrix);
            _items.Add(new Item
            {
                Rect = rt,
                Group = GroupOf(anchor, new Vector2(world.X, world.Y), (rt.anchorMin.X + rt.anchorMax.X) * 0.5f == 0.5f),
                Extent = extent,
                OwnMin = own.xMin,
                OwnMax = own.xMax,
                PivotX = own.xMin + own.width * rt.pivot.X,
                Narrows = (rt.anchorMin.X + rt.anchorMax.X) * 0.5f == 0.5f && HasWrappingText(child),
                Grows = child.GetComponent<Text>() is { wrap: true } && child.Children.Count == 0,
                OwnHeight = own.height,
                AnchorY = (rt.anchorMin.Y + rt.anchorMax.Y) * 0.5f,
                Width = 1f,
                Height = 1f,
                TallestHeight = 1f / _narrowest,
            });
        }
    }

    // A full-screen container without a look of its own (the level's HUD, a tips layer): its rects are the HUD's.
    private static bool PassesThrough(RectTransform rt)
    {
        if (rt.anchorMin != Vector2.Zero || rt.anchorMax != Vector2.One || rt.sizeDelta != Vector2.Zero || rt.anchoredPosition != Vector2.Zero) return false;
        var s = rt.Node.LocalScale;
        return s.X == 1f && s.Y == 1f && rt.Node.GetComponent<Graphic>() is null && rt.Node.GetComponent<Canvas>() is null;
    }

    private int GroupOf(Vector2 anchor, Vector2 screenAnchor, bool centred)
    {
        for (var g = 0; g < _groups.Count; g++)
            if (Vector2.DistanceSquared(_groups[g].ScreenAnchor, screenAnchor) < 0.25f) return g;
        _groups.Add(new Group { Anchor = anchor, ScreenAnchor = screenAnchor, Centred = centred, Scale = 1f });
        return _groups.Count - 1;
    }

    // The rect grown by whatever of its children is drawn (a caption may hang below a button).
    private static UiRect WithCaptions(Node node, UiRect rect)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            if (child.GetComponent<Graphic>() is { Enabled: true } && child.GetComponent<RectTransform>() is { } rt)
            {
                var r = rt.ScreenRect;
                if (!(child.GetComponent<Text>() is { text.Length: 0 }) && r.width > 0f && r.height > 0f)
                    rect = UiRect.MinMax(MathF.Min(rect.xMin, r.xMin), MathF.Min(rect.yMin, r.yMin), MathF.Max(rect.xMax, r.xMax), MathF.Max(rect.yMax, r.yMax));
            }
            rect = WithCaptions(child, rect);
        }
        return rect;
    }

    private static bool HasWrappingText(Node node)
    {
        if (node.GetComponent<Text>() is { wrap: true }) return true;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && HasWrappingText(children[i])) return true;
        return false;
    }

    private void Solve()
    {
        var screen = new UiRect(0f, 0f, _screen.X, _screen.Y);
        for (var round = 0; round < MaxRounds; round++)
        {
            var asked = false;
            for (var i = 0; i < _items.Count; i++)
            {
                var a = Now(i);
                for (var j = i + 1; j < _items.Count; j++)
                {
                    if (_items[i].Group == _items[j].Group || !Overlaps(a, Now(j))) continue;
                    asked |= Ask(i, j);
                }
                // Cut by the window's edge where its designed size would not be.
                if (!Inside(a, screen) && Inside(AtSmallest(i), screen)) asked |= Ask(i, -1);
            }
            if (!asked) return;
            Give();
        }
    }

    // Which side makes room: a centred group before a corner group, else both.
    private bool Ask(int i, int j)
    {
        var ci = _groups[_items[i].Group].Centred;
        var cj = j >= 0 && _groups[_items[j].Group].Centred;
        if (j < 0) return Mark(i, lower: false) || Mark(i, lower: true);
        if (ci != cj)
        {
            var first = ci ? i : j;
            var second = ci ? j : i;
            return Mark(first, lower: false) || Mark(second, lower: false) || Mark(first, lower: true) || Mark(second, lower: true);
        }
        var a = Mark(i, lower: false);
        var b = Mark(j, lower: false);
        return a || b || Mark(i, lower: true) || Mark(j, lower: true);
    }

    // Asks an item to give room: narrower, else smaller; a grown text gives its extra lines back
    // only when asked to lower, once nothing else can give.
    private bool Mark(int i, bool lower)
    {
        var item = _items[i];
        if (item.Narrows && item.Width > _narrowest)
        {
            item.Asks = true;
            _items[i] = item;
            return true;
        }
        var group = _groups[item.Group];
        if (group.Scale > _smallest)
        {
            group.Asks = true;
            _groups[item.Group] = group;
            return true;
        }
        // Grown taller into a neighbour with nothing else left to give: fewer lines, smaller letters.
        if (!lower || item.Height <= 1f) return false;
        item.Lowers = true;
        _items[i] = item;
        return true;
    }

    private void Give()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Lowers) item.TallestHeight = MathF.Max(1f, MathF.Min(item.Height, item.TallestHeight) * Step);
            if (item.Asks) item.Width = MathF.Max(_narrowest, item.Width * Step);
            if (!item.Asks && !item.Lowers) continue;
            if (item.Grows) item.Height = MathF.Min(1f / item.Width, item.TallestHeight);
            item.Asks = item.Lowers = false;
            _items[i] = item;
        }
        for (var g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            if (!group.Asks) continue;
            group.Scale = MathF.Max(_smallest, group.Scale * Step);
            group.Asks = false;
            _groups[g] = group;
        }
    }

    private UiRect Now(int i) => Scaled(Narrowed(_items[i]), _groups[_items[i].Group].ScreenAnchor, _groups[_items[i].Group].Scale);

    private UiRect AtSmallest(int i) => Scaled(_items[i].Extent, _groups[_items[i].Group].ScreenAnchor, _smallest);

    // The extent with the rect's own edges drawn in toward its pivot, and grown away from its anchor.
    private static UiRect Narrowed(in Item item)
    {
        if (item.Width >= 1f) return item.Extent;
        var left = item.PivotX - (item.PivotX - item.OwnMin) * item.Width - item.OwnMin;
        var right = item.PivotX + (item.OwnMax - item.PivotX) * item.Width - item.OwnMax;
        var taller = item.OwnHeight * (item.Height - 1f);
        var e = item.Extent;
        return UiRect.MinMax(e.xMin + left, e.yMin - taller * item.AnchorY, e.xMax + right, e.yMax + taller * (1f - item.AnchorY));
    }

    private static UiRect Scaled(UiRect r, Vector2 about, float k) =>
        k == 1f ? r : UiRect.MinMax(about.X + (r.xMin - about.X) * k, about.Y + (r.yMin - about.Y) * k, about.X + (r.xMax - about.X) * k, about.Y + (r.yMax - about.Y) * k);

    private static bool Overlaps(UiRect a, UiRect b) =>
        a.xMin < b.xMax - Slack && b.xMin < a.xMax - Slack && a.yMin < b.yMax - Slack && b.yMin < a.yMax - Slack;

    private static bool Inside(UiRect r, UiRect screen) =>
        r.xMin >= screen.xMin - Slack && r.yMin >= screen.yMin - Slack && r.xMax <= screen.xMax + Slack && r.yMax <= screen.yMax + Slack;
}
