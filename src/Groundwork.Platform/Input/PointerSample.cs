using System.Numerics;

namespace Groundwork.Platform.Input;

/// <summary>
/// One reading of a pointer: where it is (UI screen space: pixels, origin bottom-left, y up) and
/// whether it is held down. Touch pointers stop hovering when lifted; the mouse keeps hovering.
/// </summary>
public readonly record struct PointerSample(int PointerId, Vector2 Position, bool Down, bool Touch = false);
