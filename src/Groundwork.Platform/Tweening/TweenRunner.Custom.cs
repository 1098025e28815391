using System.Numerics;

namespace Groundwork.Platform.Tweening;

// Tweens of values this runner knows nothing about (UI, materials): the caller gives the
// target object and static getter/setter delegates that cast it, so nothing is captured per tween.
public sealed partial class TweenRunner
{
    /// <summary>Tweens a plain float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onUpdate"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var tween = Create(TweenKind.Value, null, null, duration);
        var s = tween.State!;
        s.Setter = onUpdate;
        s.From = new Vector4(from, 0f, 0f, 0f);
        s.To = new Vector4(to, 0f, 0f, 0f);
        s.HasFrom = true;
        return tween;
    }

    /// <summary>Tweens a float of <paramref name="target"/>; the start value is read with <paramref name="getter"/> when the tween starts.</summary>
    public Tween To(object target, Func<object, float> getter, Action<object, float> setter, float to, float duration) =>
        Custom(TweenKind.CustomFloat, target, getter, setter, default, new Vector4(to, 0f, 0f, 0f), duration);

    public Tween To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 to, float duration) =>
        Custom(TweenKind.CustomVector2, target, getter, setter, default, new Vector4(to.X, to.Y, 0f, 0f), duration);

    public Tween To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 to, float duration) =>
        Custom(TweenKind.CustomVector3, target, getter, setter, default, new Vector4(to, 0f), duration);

    public Tween To(object target, Func<object, Vector4> getter, Action<object, Vector4> setter, Vector4 to, float duration) =>
        Custom(TweenKind.CustomVector4, target, getter, setter, default, to, duration);

    /// <summary>Tweens a float of <paramref name="target"/> from a given start value.</summary>
    public Tween To(object target, float from, float to, float duration, Action<object, float> setter) =>
        Custom(TweenKind.CustomFloat, target, null, setter, new Vector4(from, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f), duration);

    public Tween To(object target, Vector2 from, Vector2 to, float duration, Action<object, Vector2> setter) =>
        Custom(TweenKind.CustomVector2, target, null, setter, new Vector4(from.X, from.Y, 0f, 0f), new Vector4(to.X, to.Y, 0f, 0f), duration);

    public Tween To(object target, Vector3 from, Vector3 to, float duration, Action<object, Vector3> setter) =>
        Custom(TweenKind.CustomVector3, target, null, setter, new Vector4(from, 0f), new Vector4(to, 0f), duration);

    public Tween To(object target, Vector4 from, Vector4 to, float duration, Action<object, Vector4> setter) =>
        Custom(TweenKind.CustomVector4, target, null, setter, from, to, duration);

    private Tween Custom(TweenKind kind, object target, Delegate? getter, Delegate setter, Vector4 from, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = Create(kind, target, null, duration);
        var s = tween.State!;
        s.Getter = getter;
        s.Setter = setter;
        s.From = from;
        s.To = to;
        s.HasFrom = getter is null;
        return tween;
    }
}
