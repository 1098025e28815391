using Groundwork.Platform.Events;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Ui.Widgets;

/// <summary>
/// Runs <see cref="onPointerDown"/> when a pointer presses the element and
/// <see cref="onPointerUp"/> when that pointer lets go, so level data can wire hold-to-move
/// buttons to a machine's own operations. A second pointer on the same element is ignored, and
/// switching the element off counts as letting go (nothing stays held behind a hidden panel).
/// </summary>
public sealed class PressEvents : Component, IPointerDownHandler, IPointerUpHandler
{
    public EventList onPointerDown = new();
    public EventList onPointerUp = new();

    private int _pointerId = -1;

    public bool IsHeld => _pointerId >= 0;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointerId >= 0) return;
        _pointerId = eventData.pointerId;
        onPointerDown.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId != _pointerId) return;
        Release();
    }

    protected internal override void OnDisable()
    {
        if (_pointerId >= 0) Release();
    }

    private void Release()
    {
        _pointerId = -1;
        onPointerUp.Invoke();
    }
}
