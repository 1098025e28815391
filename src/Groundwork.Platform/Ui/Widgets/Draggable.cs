using System.Numerics;
using Groundwork.Platform.Events;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Ui.Widgets;

/// <summary>
/// A UI element that follows the pointer while dragged. During the drag its subtree lets pointer
/// hits through (a canvas group on its node blocks no raycasts), so the release lands on what
/// lies under it, such as a <see cref="DropZone"/>. When no zone takes it, it goes back to where
/// the drag began if <see cref="returnWhenNotDropped"/> is set.
/// </summary>
public sealed class Draggable : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool returnWhenNotDropped = true;

    /// <summary>Runs after a drag ends, dropped on a zone or not.</summary>
    public EventList onDragEnd = new();

    private CanvasGroup? _group;
    private bool _groupBlocked;
    private Vector2 _grab;
    private Vector2 _startAnchored;
    private int _pointerId = -1;

    public bool IsDragging => _pointerId >= 0;

    /// <summary>The zone that took the last drop; null when the last drag ended elsewhere.</summary>
    public DropZone? droppedOn { get; private set; }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (IsDragging) return;
        _pointerId = eventData.pointerId;
        droppedOn = null;
        var rt = Node.GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();
        _startAnchored = rt.anchoredPosition;
        // Measured from the press, so the element does not jump by the drag threshold.
        var p = Node.Position;
        _grab = new Vector2(p.X, p.Y) - eventData.pressPosition;
        _group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        _groupBlocked = _group.blocksRaycasts;
        _group.blocksRaycasts = false;
        RefreshHits();
        Follow(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId == _pointerId) Follow(eventData.position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.pointerId != _pointerId) return;
        _pointerId = -1;
        if (_group is not null) _group.blocksRaycasts = _groupBlocked;
        RefreshHits();
        if (droppedOn is null && returnWhenNotDropped && Node.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = _startAnchored;
        onDragEnd.Invoke();
    }

    /// <summary>Called by the zone that takes the drop (before the drag's end); <paramref name="centre"/> snaps the element onto it.</summary>
    internal void DroppedOn(DropZone zone, Vector2? centre)
    {
        droppedOn = zone;
        if (centre is { } c) Node.Position = new Vector3(c, Node.Position.Z);
    }

    protected internal override void OnDisable()
    {
        if (!IsDragging) return;
        _pointerId = -1;
        if (_group is not null) _group.blocksRaycasts = _groupBlocked;
    }

    // Hit-testing reads the layout pass; lay out again so a release in this same frame already sees the change.
    private void RefreshHits() => Engine?.Ui.Layout();

    private void Follow(Vector2 pointer) => Node.Position = new Vector3(pointer + _grab, Node.Position.Z);
}
