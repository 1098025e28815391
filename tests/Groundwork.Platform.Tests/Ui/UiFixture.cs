/*
 * Builds small canvases in a headless host for the UI tests, and supplies recorder components that
 * log the notifications their node receives. A test creates a canvas, hangs elements below it,
 * then calls Frame to process layout and input. Recorders log to the list assigned to them, so
 * passing the fixture's Events puts their entries in order with the button clicks.
 */
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Tests.Ui;

/// <summary>Builds small canvases in a headless host. The screen is 1920×1080 so canvas units are pixels.</summary>
public sealed class UiFixture
{
    /// <summary>
    /// Other sizes can be passed, but Screen keeps its fixed centre of (960, 540) and matches only
    /// the default.
    /// </summary>
    public UiFixture(float width = 1920f, float height = 1080f)
    {
        Host = new HeadlessHost();
        Engine.Ui.ScreenSize = new Vector2(width, height);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public List<string> Events { get; } = [];

    public Node Canvas(string name, int sortingOrder = 0)
    {
        var node = new Node(name);
        node.AddComponent(new Canvas { sortingOrder = sortingOrder });
        Host.Add(node);
        return node;
    }

    /// <summary>A centre-anchored element with an image; position is the pivot's offset from the parent centre.</summary>
    public Node Element(Node parent, string name, Vector2 position, Vector2 size, bool raycastTarget = true)
    {
        var node = new Node(name);
        node.AddComponent(new RectTransform { anchoredPosition = position, sizeDelta = size });
        node.AddComponent(new Image { raycastTarget = raycastTarget });
        // The anchored position is meant relative to the parent, so attaching must not try to
        // preserve a world position.
        node.SetParent(parent, worldPositionStays: false);
        return node;
    }

    /// <summary>
    /// The listener is added to a button that is not interactable too, so an unwanted click would
    /// show up in Events.
    /// </summary>
    public Node ButtonElement(Node parent, string name, Vector2 position, Vector2 size, bool interactable = true)
    {
        var node = Element(parent, name, position, size);
        var button = node.AddComponent(new Button { interactable = interactable });
        ((Button)button).onClick.AddListener(() => Events.Add("onClick:" + name));
        return node;
    }

    /// <summary>Screen point of a canvas-centre offset at 1920×1080 (origin bottom-left, y up).</summary>
    public static Vector2 Screen(float x, float y) => new(960f + x, 540f + y);

    public void Frame() => Host.Frame();
}

/// <summary>Base of the recorders: each notification is written to a shared list as "kind:node".</summary>
public abstract class Recorder : Component
{
    /// <summary>
    /// Starts as a private list; assign the shared one when creating the recorder, or its entries
    /// will be missing from the common order.
    /// </summary>
    public List<string> Events = [];
    protected void Add(string kind) => Events.Add(kind + ":" + Node.Name);
}

public sealed class PressRecorder : Recorder, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click");
}

public sealed class DragRecorder : Recorder, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Captured inside the callback, so later selection changes do not affect it. It is also null
    /// if no drag has begun.
    /// </summary>
    public Node? SelectedAtBeginDrag;
    /// <summary>
    /// Overwritten by each drag notification, so after a gesture it holds the position of the last
    /// one.
    /// </summary>
    public Vector2 LastPosition;

    public void OnBeginDrag(PointerEventData e)
    {
        SelectedAtBeginDrag = e.selectedObject;
        Add("begin");
    }

    public void OnDrag(PointerEventData e)
    {
        LastPosition = e.position;
        Add("drag");
    }

    public void OnEndDrag(PointerEventData e) => Add("end");
}

public sealed class DropRecorder : Recorder, IDropHandler
{
    public Node? DraggedBy;
    public void OnDrop(PointerEventData e)
    {
        DraggedBy = e.pointerDrag;
        Add("drop");
    }
}
