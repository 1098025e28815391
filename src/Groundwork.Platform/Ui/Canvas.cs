using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Ui;

/// <summary>
/// A screen overlay holding UI nodes. A root canvas covers the whole screen: its node sits at
/// the screen centre and is scaled by <see cref="scaleFactor"/>, so children are laid out in
/// reference pixels. Canvases draw in ascending <see cref="sortingOrder"/> (higher on top); a
/// disabled canvas neither draws nor takes pointer hits.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Draw order among canvases: higher draws later, on top, and is hit first.</summary>
    public int sortingOrder;

    /// <summary>The layout resolution the canvas content was authored for.</summary>
    public Vector2 referenceResolution = DefaultReferenceResolution;

    /// <summary>0 scales by width, 1 by height, between blends the two logarithmically.</summary>
    public float matchWidthOrHeight = DefaultMatch;

    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);
    public const float DefaultMatch = 0.5f;

    /// <summary>When false the canvas uses one screen pixel per unit (no scaling).</summary>
    public bool scaleWithScreenSize = true;

    /// <summary>
    /// The player's interface scale (<see cref="UiSystem.Scale"/>) applies to this canvas: the
    /// HUD, whose corner-anchored groups grow toward the middle and reflow there
    /// (<see cref="HudFlow"/>). Menus and panels keep the size they were laid out for, so a
    /// large scale never pushes their buttons off the screen.
    /// </summary>
    public bool playerScaled;

    /// <summary>A nested canvas normally draws with its parent; with this set it sorts on its own.</summary>
    public bool overrideSorting;

    /// <summary>Order of enabling, breaking ties between canvases of equal sorting order.</summary>
    internal long EnableSequence;

    /// <summary>Screen pixels per canvas unit at the current screen size.</summary>
    public float scaleFactor => Engine is { } e ? ScaleFor(e.Ui.ScreenSize) : 1f;

    /// <summary>The canvas size in its own units (reference pixels when scaling).</summary>
    public Vector2 size => Engine is { } e ? e.Ui.ScreenSize / ScaleFor(e.Ui.ScreenSize) : referenceResolution;

    /// <summary>True when no enabled canvas above this one contains it.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var n = Node.Parent; n is not null; n = n.Parent)
            {
                var c = n.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled) return false;
            }
            return true;
        }
    }

    /// <summary>Match-width-or-height scaling: the screen/reference ratios blended in log space.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (!scaleWithScreenSize || referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
        if (screen.X <= 0f || screen.Y <= 0f) return 1f;
        var own = MatchScale(screen, referenceResolution, matchWidthOrHeight);
        return playerScaled && Engine is { } e ? own * e.Ui.PlayerScaleOn(screen, own) : own;
    }

    /// <summary>Screen pixels per unit for a reference resolution matched by width (0) or height (1), or between.</summary>
    public static float MatchScale(Vector2 screen, Vector2 reference, float matchWidthOrHeight)
    {
        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        var logW = MathF.Log2(screen.X / reference.X);
        var logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    protected internal override void OnEnable() => Engine?.Ui.Register(this);

    protected internal override void OnDisable() => Engine?.Ui.Unregister(this);
}
