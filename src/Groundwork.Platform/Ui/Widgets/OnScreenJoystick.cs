using System.Numerics;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Ui.Widgets;

/// <summary>
/// A stick on screen: pressing and dragging inside its rect deflects it. Each axis is the pointer's
/// offset from the rect centre over <see cref="radius"/>, clamped on its own to [-1, 1], so pushing
/// to the edge along an axis reads exactly ±1 whatever the other axis does; between, it is
/// proportional. <see cref="knob"/> (optional) is moved to show the deflection. Taking the
/// drags of its press, it never lets a parent scroll or drag away.
/// </summary>
public sealed class OnScreenJoystick : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler
{
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";

    /// <summary>Travel for full deflection in canvas units; 0 takes half of the rect's smaller side.</summary>
    public float radius;

    public RectTransform? knob;

    private OnScreenAxisContribution? _horizontal;
    private OnScreenAxisContribution? _vertical;
    private string? _attachedHorizontal;
    private string? _attachedVertical;
    private Vector2 _knobHome;
    private bool _held;
    private int _pointerId = -1;

    /// <summary>The current deflection, each component in [-1, 1].</summary>
    public Vector2 Deflection { get; private set; }

    protected internal override void OnEnable()
    {
        var input = Engine?.Input;
        if (input is null) return;
        if (!string.IsNullOrEmpty(horizontalAxis))
        {
            _attachedHorizontal = horizontalAxis;
            _horizontal = input.AttachOnScreen(horizontalAxis);
        }
        if (!string.IsNullOrEmpty(verticalAxis))
        {
            _attachedVertical = verticalAxis;
            _vertical = input.AttachOnScreen(verticalAxis);
        }
        if (knob is not null) _knobHome = knob.anchoredPosition;
    }

    protected internal override void OnDisable()
    {
        SetDeflection(Vector2.Zero);
        _held = false;
        _pointerId = -1;
        var input = Engine?.Input;
        if (input is null) return;
        if (_horizontal is not null) input.DetachOnScreen(_attachedHorizontal!, _horizontal);
        if (_vertical is not null) input.DetachOnScreen(_attachedVertical!, _vertical);
        _horizontal = _vertical = null;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_held && eventData.pointerId != _pointerId) return;
        _held = true;
        _pointerId = eventData.pointerId;
        Follow(eventData.position);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    // Follow the finger from the first pixel, not only once it passed the drag threshold.
    protected internal override void Update()
    {
        if (_held && Engine?.Ui.GetPointer(_pointerId) is { pressed: true } pointer) Follow(pointer.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_held && eventData.pointerId == _pointerId) Follow(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId != _pointerId) return;
        _held = false;
        _pointerId = -1;
        SetDeflection(Vector2.Zero);
    }

    private void Follow(Vector2 screenPoint)
    {
        var rt = Node.GetComponent<RectTransform>();
        if (rt is null) return;
        var screen = rt.ScreenRect;
        var unitsToPixels = rt.rect.width > 0f ? screen.width / rt.rect.width : 1f;
        var r = radius > 0f ? radius : MathF.Min(rt.rect.width, rt.rect.height) * 0.5f;
        var pixels = r * unitsToPixels;
        if (pixels <= 0f) return;
        var offset = (screenPoint - screen.center) / pixels;
        SetDeflection(new Vector2(Math.Clamp(offset.X, -1f, 1f), Math.Clamp(offset.Y, -1f, 1f)));
    }

    private void SetDeflection(Vector2 d)
    {
        Deflection = d;
        if (_horizontal is not null) _horizontal.Value = d.X;
        if (_vertical is not null) _vertical.Value = d.Y;
        if (knob is not null && !knob.IsDestroyed)
        {
            var r = radius > 0f ? radius : KnobTravel();
            knob.anchoredPosition = _knobHome + d * r;
        }
    }

    private float KnobTravel()
    {
        var rt = Node.GetComponent<RectTransform>();
        return rt is null ? 0f : MathF.Min(rt.rect.width, rt.rect.height) * 0.5f;
    }
}
