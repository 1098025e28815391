using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tweening;

// Shorthands that find the runner through the node's engine. A node outside a live scene has
// no engine: the tween is not made and the handle is inactive.
public readonly partial struct Tween
{
    public static TweenRunner? RunnerOf(Node node) => node.Engine?.Tweens;
    public static TweenRunner? RunnerOf(Component component) => component.Engine?.Tweens;

    public static Tween MoveLocal(Node node, Vector3 to, float duration) => RunnerOf(node)?.MoveLocal(node, to, duration) ?? default;
    public static Tween MoveLocalX(Node node, float to, float duration) => RunnerOf(node)?.MoveLocalX(node, to, duration) ?? default;
    public static Tween MoveLocalY(Node node, float to, float duration) => RunnerOf(node)?.MoveLocalY(node, to, duration) ?? default;
    public static Tween MoveLocalZ(Node node, float to, float duration) => RunnerOf(node)?.MoveLocalZ(node, to, duration) ?? default;
    public static Tween Move(Node node, Vector3 worldTo, float duration) => RunnerOf(node)?.Move(node, worldTo, duration) ?? default;
    public static Tween MoveX(Node node, float worldTo, float duration) => RunnerOf(node)?.MoveX(node, worldTo, duration) ?? default;
    public static Tween MoveY(Node node, float worldTo, float duration) => RunnerOf(node)?.MoveY(node, worldTo, duration) ?? default;
    public static Tween MoveZ(Node node, float worldTo, float duration) => RunnerOf(node)?.MoveZ(node, worldTo, duration) ?? default;
    public static Tween RotateLocal(Node node, Vector3 eulerTo, float duration) => RunnerOf(node)?.RotateLocal(node, eulerTo, duration) ?? default;
    public static Tween Rotate(Node node, Vector3 eulerTo, float duration) => RunnerOf(node)?.Rotate(node, eulerTo, duration) ?? default;
    public static Tween Scale(Node node, Vector3 to, float duration) => RunnerOf(node)?.Scale(node, to, duration) ?? default;
    public static Tween Scale(Node node, float to, float duration) => RunnerOf(node)?.Scale(node, to, duration) ?? default;

    /// <summary>A float tween owned by <paramref name="owner"/>: it stops quietly when the owner is destroyed.</summary>
    public static Tween Value(Component owner, float from, float to, float duration, Action<float> onUpdate) =>
        RunnerOf(owner)?.Value(from, to, duration, onUpdate).SetLink(owner) ?? default;

    /// <summary>Kills the tweens of the node and of the components on it; the number killed.</summary>
    public static int KillAll(Node node, bool complete = false) => RunnerOf(node)?.KillAll(node, complete) ?? 0;

    public static int KillAll(Component target, bool complete = false) => RunnerOf(target)?.KillAll(target, complete) ?? 0;

    public static bool IsTweening(Node node) => RunnerOf(node)?.IsTweening(node) ?? false;
}
