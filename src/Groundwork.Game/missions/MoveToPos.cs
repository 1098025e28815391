using Groundwork.Platform.Events;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tweening;

namespace Groundwork.Game.Missions;

/// <summary>
/// Moves each <see cref="pickable"/>[i] onto the pose of <see cref="pos"/>[i] (under the same
/// parent), one after another <see cref="delay_increment"/> apart, then runs
/// <see cref="onAnimationComplete"/>. The delay keeps growing across calls of <see cref="Animate"/>.
/// </summary>
public sealed class MoveToPos : Component
{
    public Node[] pos = [];
    public Node[] pickable = [];
    public EventList onAnimationComplete = new();
    public float time = 1f;
    public float delay;
    public float delay_increment = 0.1f;
    public Node? parent_to_destory;

    public void Animate()
    {
        var pairs = Math.Min(pickable.Length, pos.Length);
        if (pairs < pickable.Length)
            Logger?.Warn($"MoveToPos on {Node.Path}: {pickable.Length} pickables but {pos.Length} targets; moving the first {pairs}");
        for (var i = 0; i < pairs; i++)
        {
            var item = pickable[i];
            var target = pos[i];
            if (item is null || target is null || item.IsDestroyed || target.IsDestroyed) continue;
            item.SetParent(target.Parent, worldPositionStays: true);
            Tween.MoveLocal(item, target.LocalPosition, time).SetDelay(delay);
            Tween.RotateLocal(item, target.LocalEulerAngles, time).SetDelay(delay);
            Tween.Scale(item, target.LocalScale, time).SetDelay(delay);
            delay += delay_increment;
        }
        Invoke(nameof(AnimationCompleted), time + delay);
    }

    public void AnimationCompleted()
    {
        onAnimationComplete.Invoke();
        if (parent_to_destory is not null) Destroy(parent_to_destory);
    }
}
