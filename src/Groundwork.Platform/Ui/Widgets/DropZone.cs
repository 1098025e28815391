using Groundwork.Platform.Events;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Ui.Widgets;

/// <summary>
/// Takes the drop of a <see cref="Draggable"/> released over it. Its graphic shows
/// <see cref="hoverColor"/> while a dragged element is over it and <see cref="droppedColor"/>
/// for <see cref="highlightSeconds"/> (unscaled time) after a drop, then its own colour again.
/// </summary>
public sealed class DropZone : Component, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The graphic that changes colour (the one on this node when not set).</summary>
    public Graphic? target;
    public UiColor hoverColor = new(1f, 0.85f, 0.3f, 1f);
    public UiColor droppedColor = new(0.3f, 0.85f, 0.4f, 1f);
    public float highlightSeconds = 0.6f;

    /// <summary>Moves the dropped element's pivot onto the zone's centre.</summary>
    public bool snapToCentre = true;

    public EventList onDrop = new();

    private UiColor _restColor;
    private bool _restKnown;
    private bool _hovered;
    private double _highlightUntil = double.NegativeInfinity;

    /// <summary>The element dropped here last, or null.</summary>
    public Draggable? lastDropped { get; private set; }

    public int dropCount { get; private set; }

    public bool IsHighlighted => _highlightUntil > (Engine?.Clock.UnscaledTime ?? 0d);

    protected internal override void Start() => Rest();

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!eventData.dragging || eventData.pointerDrag?.GetComponent<Draggable>() is null) return;
        _hovered = true;
        Show();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!_hovered) return;
        _hovered = false;
        Show();
    }

    public void OnDrop(PointerEventData eventData)
    {
        var dragged = eventData.pointerDrag?.GetComponent<Draggable>();
        if (dragged is null || !dragged.IsDragging) return;
        var rt = Node.GetComponent<RectTransform>();
        dragged.DroppedOn(this, snapToCentre && rt is not null ? rt.ScreenCenter : null);
        lastDropped = dragged;
        dropCount++;
        _hovered = false;
        _highlightUntil = (Engine?.Clock.UnscaledTime ?? 0d) + Math.Max(highlightSeconds, 0f);
        Show();
        onDrop.Invoke();
    }

    protected internal override void Update()
    {
        if (!_hovered && _highlightUntil != double.NegativeInfinity && !IsHighlighted)
        {
            _highlightUntil = double.NegativeInfinity;
            Show();
        }
    }

    protected internal override void OnDisable()
    {
        _hovered = false;
        _highlightUntil = double.NegativeInfinity;
        Show();
    }

    private Graphic? Graphic => target ??= Node.GetComponent<Graphic>();

    private void Rest()
    {
        if (_restKnown || Graphic is not { } g) return;
        _restColor = g.color;
        _restKnown = true;
    }

    private void Show()
    {
        Rest();
        if (Graphic is not { } g) return;
        g.color = IsHighlighted ? droppedColor : _hovered ? hoverColor : _restColor;
    }
}
