using Groundwork.Platform.Tweening;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Shell;

/// <summary>
/// Tweens of UI values (alpha, fill amount, anchored position). The accessors are static and
/// cast their target, so making a tween captures nothing. A widget outside a live scene gets an
/// inactive handle.
/// </summary>
public static class UiTweens
{
    private static readonly Func<object, float> AlphaOf = static o => ((Graphic)o).color.a;
    private static readonly Action<object, float> SetAlpha = static (o, v) => ((Graphic)o).color.a = v;
    private static readonly Func<object, float> FillOf = static o => ((Image)o).fillAmount;
    private static readonly Action<object, float> SetFill = static (o, v) => ((Image)o).fillAmount = v;
    private static readonly Func<object, float> AnchoredYOf = static o => ((RectTransform)o).anchoredPositionY;
    private static readonly Action<object, float> SetAnchoredY = static (o, v) => ((RectTransform)o).anchoredPositionY = v;

    /// <summary>Tweens the alpha of the graphic's colour.</summary>
    public static Tween Fade(Graphic graphic, float to, float duration) =>
        graphic.Engine?.Tweens.To(graphic, AlphaOf, SetAlpha, to, duration) ?? default;

    /// <summary>Tweens the image's fill amount (0..1).</summary>
    public static Tween Fill(Image image, float to, float duration) =>
        image.Engine?.Tweens.To(image, FillOf, SetFill, to, duration) ?? default;

    /// <summary>Tweens the vertical anchored position, in canvas units, without snapping.</summary>
    public static Tween AnchorPosY(RectTransform rect, float to, float duration) =>
        rect.Engine?.Tweens.To(rect, AnchoredYOf, SetAnchoredY, to, duration) ?? default;
}
