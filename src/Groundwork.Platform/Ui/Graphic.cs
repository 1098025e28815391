using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Ui;

/// <summary>
/// Something drawn in a canvas: an image, a raw image or a text. It draws in its node's
/// <see cref="RectTransform"/> (added when missing) and, as a raycast target, takes pointer hits.
/// </summary>
public abstract class Graphic : Component
{
    public UiColor color = UiColor.White;

    /// <summary>Takes pointer hits (the colour's alpha does not matter: a clear graphic still blocks).</summary>
    public bool raycastTarget = true;

    private RectTransform? _rectTransform;

    /// <summary>The colour a selectable's transition multiplies in (white when none).</summary>
    internal UiColor Tint = UiColor.White;

    /// <summary>Product of the canvas-group alphas above, refreshed by each layout pass.</summary>
    internal float GroupAlpha = 1f;

    /// <summary>False when a canvas group above blocks no raycasts, refreshed by each layout pass.</summary>
    internal bool GroupBlocksRaycasts = true;

    public RectTransform rectTransform => _rectTransform is { IsDestroyed: false } rt && ReferenceEquals(rt.Node, Node)
        ? rt
        : _rectTransform = Node.GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();

    /// <summary>The colour as drawn: own colour × transition tint, alpha × canvas-group alpha.</summary>
    public UiColor DrawColor
    {
        get
        {
            var c = color * Tint;
            c.a *= GroupAlpha;
            return c;
        }
    }

    protected internal override void Awake() => _ = rectTransform;
}
