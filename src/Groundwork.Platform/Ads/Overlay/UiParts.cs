using System.Numerics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Ads.Overlay;

/// <summary>Small builders for the overlay's widget trees (built once, then only updated).</summary>
internal static class UiParts
{
    public static Node Box(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var node = new Node(name);
        node.AddComponent(new RectTransform { anchorMin = anchorMin, anchorMax = anchorMax, pivot = pivot, anchoredPosition = position, sizeDelta = size });
        node.SetParent(parent, worldPositionStays: false);
        return node;
    }

    /// <summary>A box filling its parent, inset by <paramref name="inset"/> units on every side.</summary>
    public static Node Fill(Node parent, string name, float inset = 0f) =>
        Box(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2f * inset));

    /// <summary>A box of a fixed size at a point of its parent (anchor and pivot the same fraction).</summary>
    public static Node At(Node parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) =>
        Box(parent, name, anchor, anchor, anchor, offset, size);

    public static Image Paint(Node node, UiColor color, SpriteKind? sprite = null, bool raycastTarget = false) =>
        (Image)node.AddComponent(new Image { color = color, sprite = sprite is { } k ? Sprite.Builtin(k) : null, raycastTarget = raycastTarget });

    public static Text Label(Node node, string text, int fontSize, UiColor color, TextAnchor alignment, bool bold = false) =>
        (Text)node.AddComponent(new Text { text = text, fontSize = fontSize, color = color, alignment = alignment, bold = bold, raycastTarget = false });

    public static Button Tap(Node node, Action onClick)
    {
        var button = (Button)node.AddComponent(new Button());
        button.onClick.AddListener(onClick);
        return button;
    }

    public static UiColor Colour(AdColour c, float alpha = 1f) => new(c.R / 255f, c.G / 255f, c.B / 255f, alpha);

    /// <summary>The small "Ad" badge every ad carries.</summary>
    public static void AdBadge(Node parent, Vector2 anchor, Vector2 offset, float height)
    {
        var badge = At(parent, "AdLabel", anchor, offset, new Vector2(height * 1.7f, height));
        Paint(badge, Badge);
        Label(Fill(badge, "Text"), "Ad", (int)(height * 0.62f), UiColor.Black, TextAnchor.MiddleCenter, bold: true);
    }

    public static readonly UiColor Badge = new(0.96f, 0.77f, 0.09f);
}
