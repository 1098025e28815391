/*
 * Picks the branch by which TweenState reads a tween's start value and writes each step.
 */
namespace Groundwork.Platform.Tweening;

/// <summary>What a tween writes each frame.</summary>
internal enum TweenKind
{
    LocalPosition,
    LocalX,
    LocalY,
    LocalZ,
    Position,
    X,
    Y,
    Z,
    LocalEuler,
    Euler,
    LocalScale,
    Value,
    CustomFloat,
    CustomVector2,
    CustomVector3,
    CustomVector4,
}
