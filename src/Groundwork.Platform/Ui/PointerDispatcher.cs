/*
 * Keeps one event record per pointer id and compares each sample with it, so press state, click
 * count and hovered node carry over between samples. Samples are taken in list order; each is
 * raycast once, and that hit serves the press or release, the hover and the drag that follow.
 * Press picks the click and drag targets that Drag and Release later read, and Release clears
 * them. The step order therefore matters, as the steps share no state except through the record
 * and the last-clicked nodes.
 */
using System.Numerics;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Timing;
using static Groundwork.Platform.Ui.PointerHandlerCalls;

namespace Groundwork.Platform.Ui;

/// <summary>
/// Turns pointer samples into notifications. Per sample: a press (selection, down), or a release
/// (up, then click or drop, then end-drag), then enter/exit, then drag (begin-drag once the
/// pointer has moved the drag threshold from the press). The node that gets the drags is found
/// at press time: the nearest drag handler at or above the pressed element. A drag that goes to
/// another node than the press cancels the press (up now, no click).
/// </summary>
internal sealed class PointerDispatcher
{
    private const int MaxPointers = PointerLimits.MaxPointers;

    private readonly UiSystem _ui;
    private readonly Clock _clock;
    private readonly Lifecycle _lifecycle;
    private readonly PointerEventData?[] _pointers = new PointerEventData?[MaxPointers];
    private readonly Node?[] _lastClickNode = new Node?[MaxPointers];

    public PointerDispatcher(UiSystem ui, Clock clock, Lifecycle lifecycle)
    {
        _ui = ui;
        _clock = clock;
        _lifecycle = lifecycle;
    }

    /// <summary>
    /// The unsigned cast turns a negative id into a huge number, so one comparison rejects both
    /// ends. The result is also null for a pointer that has had no sample yet.
    /// </summary>
    public PointerEventData? Get(int pointerId) => (uint)pointerId < MaxPointers ? _pointers[pointerId] : null;

    public void Process(IReadOnlyList<PointerSample> samples)
    {
        for (var i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            if ((uint)s.PointerId >= MaxPointers) continue;
            // Seeding the position from the first sample makes its delta zero instead of a jump
            // from the origin.
            var d = _pointers[s.PointerId] ??= new PointerEventData(_ui, s.PointerId) { position = s.Position };
            Process(d, s);
        }
    }

    private void Process(PointerEventData d, in PointerSample s)
    {
        d.Reset();
        // Must come before the position is overwritten, or the delta would be zero every time.
        d.delta = s.Position - d.position;
        d.position = s.Position;
        var hit = _ui.Raycast(s.Position)?.Node;
        d.pointerCurrentRaycast = hit;

        // d.pressed still holds the previous sample's state, so only a change acts; a held pointer
        // goes straight to hover and drag.
        if (s.Down && !d.pressed) Press(d, hit);
        else if (!s.Down && d.pressed) Release(d, hit);

        if (!s.Down && s.Touch) ExitAll(d); // a lifted finger hovers nothing
        else EnterExit(d, hit);

        if (d.pressed) Drag(d);
    }

    private void Press(PointerEventData d, Node? hit)
    {
        d.pressed = true;
        d.eligibleForClick = true;
        d.dragging = false;
        // Drag runs later in this same sample and returns on a zero delta, so movement arriving
        // with the press cannot start a drag.
        d.delta = Vector2.Zero;
        d.pressPosition = d.position;

        // The selected element is the pressed selectable when it is interactable, otherwise none.
        var selectableNode = FindSelectable(hit, out var selectable);
        _ui.SetSelected(selectable is not null && selectable.IsInteractable() ? selectableNode : null);
        _ui.Focus.OnPointerPress();

        // Falls back to the click handler so that an element without a down handler can still
        // match in Release and be clicked.
        var press = ExecuteHierarchy(_lifecycle, hit, PointerEventKind.Down, d) ?? FindHandler(hit, PointerEventKind.Click);

        var now = _clock.UnscaledTime;
        var id = d.pointerId;
        // The interval runs from the previous press, not the first, so quick presses on one node
        // count 1, 2, 3. Another node, or none, restarts at 1.
        if (press is not null && ReferenceEquals(press, _lastClickNode[id]) && now - d.clickTime < _ui.DoubleClickTime) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        _lastClickNode[id] = press;

        d.pointerPress = press;
        d.pointerDrag = FindHandler(hit, PointerEventKind.Drag);
    }

    private void Release(PointerEventData d, Node? hit)
    {
        Execute(_lifecycle, d.pointerPress, PointerEventKind.Up, d);
        var clickHandler = FindHandler(hit, PointerEventKind.Click);
        // Click excludes drop: a node that is both pressed and dragged, then released over itself,
        // gets a click.
        if (d.pointerPress is not null && ReferenceEquals(d.pointerPress, clickHandler) && d.eligibleForClick)
            Execute(_lifecycle, d.pointerPress, PointerEventKind.Click, d);
        else if (d.pointerDrag is not null && d.dragging)
            ExecuteHierarchy(_lifecycle, hit, PointerEventKind.Drop, d);

        if (d.pointerDrag is not null && d.dragging)
            Execute(_lifecycle, d.pointerDrag, PointerEventKind.EndDrag, d);

        d.eligibleForClick = false;
        d.pointerPress = null;
        d.dragging = false;
        d.pointerDrag = null;
        d.pressed = false;
    }

    private void Drag(PointerEventData d)
    {
        if (d.pointerDrag is null || d.delta == Vector2.Zero) return;
        if (!d.dragging)
        {
            var t = _ui.DragThreshold;
            // Measured from the press point, so slow movement adds up. With a threshold of 10, a
            // move of (6, 8) gives 100 against 100 and starts the drag.
            if (Vector2.DistanceSquared(d.pressPosition, d.position) < t * t) return;
            Execute(_lifecycle, d.pointerDrag, PointerEventKind.BeginDrag, d);
            d.dragging = true;
        }
        if (d.pointerDrag is null) return; // a handler may have switched it off
        if (!ReferenceEquals(d.pointerPress, d.pointerDrag))
        {
            Execute(_lifecycle, d.pointerPress, PointerEventKind.Up, d);
            d.eligibleForClick = false;
            d.pointerPress = null;
        }
        Execute(_lifecycle, d.pointerDrag, PointerEventKind.Drag, d);
    }

    private void EnterExit(PointerEventData d, Node? hit)
    {
        if (ReferenceEquals(hit, d.pointerEnter)) return;
        if (hit is null || d.pointerEnter is null)
        {
            ExitAll(d);
            if (hit is null) return;
        }
        // Moving between siblings exits one and enters the other, while their shared parent hears
        // nothing.
        var common = CommonAncestor(d.pointerEnter, hit);
        for (var n = d.pointerEnter; n is not null && !ReferenceEquals(n, common); n = n.Parent)
            Execute(_lifecycle, n, PointerEventKind.Exit, d);
        d.pointerEnter = hit;
        for (var n = hit; n is not null && !ReferenceEquals(n, common); n = n.Parent)
            Execute(_lifecycle, n, PointerEventKind.Enter, d);
    }

    private void ExitAll(PointerEventData d)
    {
        for (var n = d.pointerEnter; n is not null; n = n.Parent)
            Execute(_lifecycle, n, PointerEventKind.Exit, d);
        d.pointerEnter = null;
    }

    private static Node? CommonAncestor(Node? a, Node? b)
    {
        for (var x = a; x is not null; x = x.Parent)
            for (var y = b; y is not null; y = y.Parent)
                if (ReferenceEquals(x, y)) return x;
        return null;
    }

    /// <summary>
    /// An inactive selectable is passed over and the climb goes on, but a non-interactable one ends
    /// it, so Press clears the selection.
    /// </summary>
    private static Node? FindSelectable(Node? start, out Selectable? selectable)
    {
        for (var n = start; n is not null; n = n.Parent)
        {
            var comps = n.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Selectable s && s.IsActiveAndEnabled)
                {
                    selectable = s;
                    return n;
                }
            }
        }
        selectable = null;
        return null;
    }
}
