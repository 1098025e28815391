using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Ui;

/// <summary>
/// A rectangle laid out inside its parent's rectangle. The anchors are fractions of the parent
/// rect; with both anchors at one point the rect has size <see cref="sizeDelta"/>, otherwise it
/// stretches between them and sizeDelta is added. <see cref="anchoredPosition"/> places the pivot
/// relative to the anchor reference point (the anchors blended by the pivot). The node's local
/// position holds the pivot, so moving the node and setting anchoredPosition are two views of
/// one value; when the parent rect changes (a resize), anchoredPosition is kept. Units are the
/// canvas's (reference pixels); y points up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _pendingAnchored;

    // The HUD flow's hold on this rect (HudFlow): scaled by _flowScale about _flowAnchor (a point
    // of the parent's space), narrowed to _flowWidth of its width and made _flowHeight as tall,
    // growing away from its anchor (the pivot lifted by _flowLift). All 1 and 0: as laid out.
    private float _flowScale = 1f;
    private float _flowWidth = 1f;
    private float _flowHeight = 1f;
    private float _flowLift;
    private Vector2 _flowAnchor;

    // The anchor reference point the node's local position was last placed against.
    private bool _placed;
    private Vector2 _placedReference;
    private Node? _placedParent;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            Replace();
        }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            Replace();
        }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            Replace();
        }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            Replace();
        }
    }

    /// <summary>Pivot position relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            if (!IsPlacedUnderCurrentParent) return _pendingAnchored;
            var p = Node.LocalPosition;
            return Unflowed(new Vector2(p.X, p.Y)) - _placedReference;
        }
        set
        {
            if (!IsPlacedUnderCurrentParent)
            {
                _pendingAnchored = value;
                return;
            }
            var z = Node.LocalPosition.Z;
            Node.LocalPosition = new Vector3(Flowed(_placedReference + value), z);
        }
    }

    public float anchoredPositionX
    {
        get => anchoredPosition.X;
        set => anchoredPosition = new Vector2(value, anchoredPosition.Y);
    }

    public float anchoredPositionY
    {
        get => anchoredPosition.Y;
        set => anchoredPosition = new Vector2(anchoredPosition.X, value);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = this.offsetMax;
            var sd = offsetMax - value;
            var ap = value + sd * _pivot;
            _sizeDelta = sd;
            anchoredPosition = ap;
            Replace();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = this.offsetMin;
            var sd = value - offsetMin;
            var ap = offsetMin + sd * _pivot;
            _sizeDelta = sd;
            anchoredPosition = ap;
            Replace();
        }
    }

    /// <summary>The rect in the node's own space (the pivot at the origin).</summary>
    public UiRect rect
    {
        get
        {
            var s = Size;
            return new UiRect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (TryGetDrivingCanvas(out var canvas)) return canvas.size;
            ParentFrame(out var parentSize, out _);
            return SizeIn(parentSize);
        }
    }

    /// <summary>
    /// The rect on screen: UI screen space, origin bottom-left, y up, pixels; it follows the
    /// node's world transform (so scaling the node scales the rect).
    /// </summary>
    public UiRect ScreenRect
    {
        get
        {
            var r = rect;
            var m = Node.WorldMatrix;
            var a = Vector3.Transform(new Vector3(r.x, r.y, 0f), m);
            var b = Vector3.Transform(new Vector3(r.x + r.width, r.y + r.height, 0f), m);
            return UiRect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
    }

    /// <summary>The centre of <see cref="ScreenRect"/>, where a bot taps to press this element.</summary>
    public Vector2 ScreenCenter => ScreenRect.center;

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>Sets the size along one axis keeping the anchors (adjusts sizeDelta).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        ParentFrame(out var parentSize, out _);
        var span = axis == 0 ? (_anchorMax.X - _anchorMin.X) * parentSize.X : (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        sizeDelta = axis == 0 ? new Vector2(size - span, _sizeDelta.Y) : new Vector2(_sizeDelta.X, size - span);
    }

    internal Vector2 SizeIn(Vector2 parentSize)
    {
        var size = (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
        return new Vector2(size.X * _flowWidth, size.Y * _flowHeight);
    }

    /// <summary>The share of its width the HUD flow leaves this rect (1: all of it).</summary>
    public float FlowWidth => _flowWidth;

    /// <summary>How much taller the HUD flow makes this rect (1: as laid out).</summary>
    public float FlowHeight => _flowHeight;

    /// <summary>The scale the HUD flow gives this rect about its anchor (1: as laid out).</summary>
    public float FlowScale => _flowScale;

    /// <summary>
    /// The point of the parent's space the anchors name (their middle): where a group of rects
    /// anchored alike stays when the HUD flow shrinks them.
    /// </summary>
    internal Vector2 AnchorPointInParent()
    {
        ParentFrame(out var size, out var pivot);
        return -pivot * size + (_anchorMin + _anchorMax) * 0.5f * size;
    }

    /// <summary>
    /// Lays the rect out scaled by <paramref name="scale"/> about <paramref name="anchor"/> (a point
    /// of the parent's space), narrowed to <paramref name="width"/> of its width and made
    /// <paramref name="height"/> times as tall away from its anchor, keeping its anchored
    /// position: the HUD flow's way of making room. (1, 1, 1) undoes it.
    /// </summary>
    internal void SetFlow(Vector2 anchor, float scale, float width, float height = 1f)
    {
        if (scale == _flowScale && width == _flowWidth && height == _flowHeight && (anchor == _flowAnchor || scale == 1f)) return;
        var p = Node.LocalPosition;
        var laidOut = Unflowed(new Vector2(p.X, p.Y));
        var s = Node.LocalScale;
        var grow = scale / _flowScale;
        ParentFrame(out var parentSize, out _);
        var laidOutHeight = (_anchorMax.Y - _anchorMin.Y) * parentSize.Y + _sizeDelta.Y;
        var anchorY = (_anchorMin.Y + _anchorMax.Y) * 0.5f;
        _flowAnchor = anchor;
        _flowScale = scale;
        _flowWidth = width;
        _flowHeight = height;
        _flowLift = (_pivot.Y - anchorY) * laidOutHeight * (height - 1f);
        Node.LocalPosition = new Vector3(Flowed(laidOut), p.Z);
        if (grow != 1f) Node.LocalScale = new Vector3(s.X * grow, s.Y * grow, s.Z);
    }

    private Vector2 Flowed(Vector2 laidOut) =>
        _flowScale == 1f && _flowLift == 0f ? laidOut : _flowAnchor + (laidOut + new Vector2(0f, _flowLift) - _flowAnchor) * _flowScale;

    private Vector2 Unflowed(Vector2 local) =>
        _flowScale == 1f && _flowLift == 0f ? local : _flowAnchor + (local - _flowAnchor) / _flowScale - new Vector2(0f, _flowLift);

    /// <summary>The anchor reference point in the parent's space for a parent rect of the given size and pivot.</summary>
    internal Vector2 ReferenceIn(Vector2 parentSize, Vector2 parentPivot)
    {
        var parentMin = -parentPivot * parentSize;
        var aMin = parentMin + _anchorMin * parentSize;
        var aMax = parentMin + _anchorMax * parentSize;
        return aMin + (aMax - aMin) * _pivot;
    }

    private bool IsPlacedUnderCurrentParent => _placed && ReferenceEquals(_placedParent, Node?.Parent);

    /// <summary>
    /// Places the node against its parent rect. A node laid out for the first time takes the
    /// anchored position given before; a node whose parent rect changed keeps its anchored
    /// position; a node moved under a new parent keeps its local position (and so its pose).
    /// </summary>
    internal void Place(Vector2 parentSize, Vector2 parentPivot)
    {
        var reference = ReferenceIn(parentSize, parentPivot);
        var parent = Node.Parent;
        if (!_placed)
        {
            var z = Node.LocalPosition.Z;
            Node.LocalPosition = new Vector3(Flowed(reference + _pendingAnchored), z);
        }
        else if (!ReferenceEquals(_placedParent, parent))
        {
            // Re-parented: the local position already says where the node is.
        }
        else if (reference != _placedReference)
        {
            var p = Node.LocalPosition;
            Node.LocalPosition = new Vector3(Flowed(Unflowed(new Vector2(p.X, p.Y)) + reference - _placedReference), p.Z);
        }
        _placed = true;
        _placedParent = parent;
        _placedReference = reference;
    }

    /// <summary>Re-places this node at once after an anchor, pivot or size change.</summary>
    private void Replace()
    {
        if (!IsPlacedUnderCurrentParent || TryGetDrivingCanvas(out _)) return;
        ParentFrame(out var parentSize, out var parentPivot);
        Place(parentSize, parentPivot);
    }

    /// <summary>The parent's rect size and pivot (a plain node counts as a zero-size rect at its origin).</summary>
    private void ParentFrame(out Vector2 size, out Vector2 pivot)
    {
        var parent = Node?.Parent;
        var prt = parent?.GetComponent<RectTransform>();
        if (prt is not null)
        {
            size = prt.Size;
            pivot = prt.TryGetDrivingCanvas(out _) ? new Vector2(0.5f, 0.5f) : prt._pivot;
            return;
        }
        var canvas = parent?.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsActiveAndEnabled && canvas.isRootCanvas)
        {
            size = canvas.size;
            pivot = new Vector2(0.5f, 0.5f);
            return;
        }
        size = Vector2.Zero;
        pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>A root canvas on this node drives the rect: it covers the screen.</summary>
    internal bool TryGetDrivingCanvas(out Canvas canvas)
    {
        canvas = Node?.GetComponent<Canvas>()!;
        return canvas is not null && canvas.IsActiveAndEnabled && canvas.isRootCanvas;
    }
}
