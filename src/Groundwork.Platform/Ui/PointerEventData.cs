using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Ui;

public enum PointerButton { Left, Right, Middle }

/// <summary>
/// The state of one pointer (the mouse or a finger) handed to every pointer notification. One
/// instance per pointer is reused; copy what you need to keep. Positions are UI screen space:
/// pixels, origin at the bottom-left of the screen, y up.
/// </summary>
public sealed class PointerEventData
{
    private readonly UiSystem _ui;

    internal PointerEventData(UiSystem ui, int pointerId)
    {
        _ui = ui;
        this.pointerId = pointerId;
    }

    public int pointerId { get; }
    public PointerButton button { get; internal set; } = PointerButton.Left;

    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous pointer sample.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>The node that receives this pointer's drag notifications (found at press time), or null.</summary>
    public Node? pointerDrag { get; internal set; }

    /// <summary>The node under the pointer that last got an enter notification (the hit element).</summary>
    public Node? pointerEnter { get; internal set; }

    /// <summary>The node that got the press and may get the click, or null once a drag took over.</summary>
    public Node? pointerPress { get; internal set; }

    /// <summary>The node of the graphic hit at the current position, or null.</summary>
    public Node? pointerCurrentRaycast { get; internal set; }

    public bool dragging { get; internal set; }

    public bool eligibleForClick { get; internal set; }

    /// <summary>Clicks in a row on the same element (a double click reads 2).</summary>
    public int clickCount { get; internal set; }

    /// <summary>Unscaled time of the last click.</summary>
    public double clickTime { get; internal set; }

    /// <summary>True while the pointer is held down.</summary>
    public bool pressed { get; internal set; }

    /// <summary>The currently selected UI element (the interactable selectable last pressed), or null.</summary>
    public Node? selectedObject => _ui.CurrentSelected;

    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;
}
