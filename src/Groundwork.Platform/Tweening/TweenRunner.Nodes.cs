using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tweening;

// Tweens of a node's pose. The node is the tween's target (KillAll(node) stops them).
public sealed partial class TweenRunner
{
    public Tween MoveLocal(Node node, Vector3 to, float duration) => Make(TweenKind.LocalPosition, node, new Vector4(to, 0f), duration);
    public Tween MoveLocalX(Node node, float to, float duration) => Make(TweenKind.LocalX, node, new Vector4(to, 0f, 0f, 0f), duration);
    public Tween MoveLocalY(Node node, float to, float duration) => Make(TweenKind.LocalY, node, new Vector4(to, 0f, 0f, 0f), duration);
    public Tween MoveLocalZ(Node node, float to, float duration) => Make(TweenKind.LocalZ, node, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Moves the node's world position.</summary>
    public Tween Move(Node node, Vector3 worldTo, float duration) => Make(TweenKind.Position, node, new Vector4(worldTo, 0f), duration);
    public Tween MoveX(Node node, float worldTo, float duration) => Make(TweenKind.X, node, new Vector4(worldTo, 0f, 0f, 0f), duration);
    public Tween MoveY(Node node, float worldTo, float duration) => Make(TweenKind.Y, node, new Vector4(worldTo, 0f, 0f, 0f), duration);
    public Tween MoveZ(Node node, float worldTo, float duration) => Make(TweenKind.Z, node, new Vector4(worldTo, 0f, 0f, 0f), duration);

    /// <summary>Turns the node's local Euler angles (degrees) to <paramref name="eulerTo"/>, each angle the short way round; they read back exactly as given at the end.</summary>
    public Tween RotateLocal(Node node, Vector3 eulerTo, float duration) => Make(TweenKind.LocalEuler, node, new Vector4(Euler.Fold(eulerTo), 0f), duration);

    /// <summary>Turns the node's world Euler angles (degrees) to <paramref name="eulerTo"/>, each angle the short way round.</summary>
    public Tween Rotate(Node node, Vector3 eulerTo, float duration) => Make(TweenKind.Euler, node, new Vector4(Euler.Fold(eulerTo), 0f), duration);

    public Tween Scale(Node node, Vector3 to, float duration) => Make(TweenKind.LocalScale, node, new Vector4(to, 0f), duration);
    public Tween Scale(Node node, float to, float duration) => Scale(node, new Vector3(to), duration);

    private Tween Make(TweenKind kind, Node node, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        var tween = Create(kind, node, node, duration);
        tween.State!.To = to;
        return tween;
    }
}
