using System.Numerics;
using Groundwork.Platform.Tweening;

namespace Groundwork.Platform.Ui;

/// <summary>
/// Tweens of UI values through the engine's tween runner: image fill, alpha of graphics and
/// canvas groups, graphic colour, anchored position (both axes or one). The widget is the
/// target, so destroying it stops the tween and <c>Tween.KillAll(widget or its node)</c> kills it.
/// A widget outside a live scene gets an inactive handle. The delegates are static: nothing is
/// allocated per tween.
/// </summary>
public static class UiTweens
{
    public static Tween TweenFill(this Image image, float to, float duration) =>
        image.Engine?.Tweens.To(image, static o => ((Image)o).fillAmount, static (o, v) => ((Image)o).fillAmount = v, to, duration) ?? default;

    public static Tween TweenAlpha(this Graphic graphic, float to, float duration) =>
        graphic.Engine?.Tweens.To(graphic, static o => ((Graphic)o).color.a, static (o, v) => ((Graphic)o).color.a = v, to, duration) ?? default;

    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        group.Engine?.Tweens.To(group, static o => ((CanvasGroup)o).alpha, static (o, v) => ((CanvasGroup)o).alpha = v, to, duration) ?? default;

    public static Tween TweenColor(this Graphic graphic, UiColor to, float duration) =>
        graphic.Engine?.Tweens.To(graphic, static o => ToVector(((Graphic)o).color), static (o, v) => ((Graphic)o).color = FromVector(v), ToVector(to), duration) ?? default;

    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 to, float duration) =>
        rect.Engine?.Tweens.To(rect, static o => ((RectTransform)o).anchoredPosition, static (o, v) => ((RectTransform)o).anchoredPosition = v, to, duration) ?? default;

    public static Tween TweenAnchorPosX(this RectTransform rect, float to, float duration) =>
        rect.Engine?.Tweens.To(rect, static o => ((RectTransform)o).anchoredPositionX, static (o, v) => ((RectTransform)o).anchoredPositionX = v, to, duration) ?? default;

    public static Tween TweenAnchorPosY(this RectTransform rect, float to, float duration) =>
        rect.Engine?.Tweens.To(rect, static o => ((RectTransform)o).anchoredPositionY, static (o, v) => ((RectTransform)o).anchoredPositionY = v, to, duration) ?? default;

    private static Vector4 ToVector(UiColor c) => new(c.r, c.g, c.b, c.a);

    private static UiColor FromVector(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
