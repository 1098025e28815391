using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Ui;

/// <summary>Finds and calls pointer handlers on nodes; a throwing handler is logged and the others still run.</summary>
internal static class PointerHandlerCalls
{
    public static bool Handles(Component c, PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => c is IPointerDownHandler,
        PointerEventKind.Up => c is IPointerUpHandler,
        PointerEventKind.Click => c is IPointerClickHandler,
        PointerEventKind.Enter => c is IPointerEnterHandler,
        PointerEventKind.Exit => c is IPointerExitHandler,
        PointerEventKind.BeginDrag => c is IBeginDragHandler,
        PointerEventKind.Drag => c is IDragHandler,
        PointerEventKind.Drop => c is IDropHandler,
        PointerEventKind.EndDrag => c is IEndDragHandler,
        _ => false,
    };

    /// <summary>True when an enabled component of the node handles the notification.</summary>
    public static bool HasHandler(Node node, PointerEventKind kind)
    {
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i].IsActiveAndEnabled && Handles(comps[i], kind)) return true;
        return false;
    }

    /// <summary>The node itself or its nearest ancestor that handles the notification.</summary>
    public static Node? FindHandler(Node? start, PointerEventKind kind)
    {
        for (var n = start; n is not null; n = n.Parent)
            if (n.ActiveInHierarchy && HasHandler(n, kind)) return n;
        return null;
    }

    /// <summary>Calls every enabled handler on the node; false when there was none.</summary>
    public static bool Execute(Lifecycle lifecycle, Node? node, PointerEventKind kind, PointerEventData data)
    {
        if (node is null) return false;
        var handled = false;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || !Handles(c, kind)) continue;
            handled = true;
            try
            {
                Call(c, kind, data);
            }
            catch (Exception ex)
            {
                lifecycle.Report(c, "On" + kind, ex);
            }
        }
        return handled;
    }

    /// <summary>Sends to the nearest handler at or above <paramref name="start"/>; returns the node that took it.</summary>
    public static Node? ExecuteHierarchy(Lifecycle lifecycle, Node? start, PointerEventKind kind, PointerEventData data)
    {
        var node = FindHandler(start, kind);
        if (node is not null) Execute(lifecycle, node, kind, data);
        return node;
    }

    private static void Call(Component c, PointerEventKind kind, PointerEventData d)
    {
        switch (kind)
        {
            case PointerEventKind.Down: ((IPointerDownHandler)c).OnPointerDown(d); break;
            case PointerEventKind.Up: ((IPointerUpHandler)c).OnPointerUp(d); break;
            case PointerEventKind.Click: ((IPointerClickHandler)c).OnPointerClick(d); break;
            case PointerEventKind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(d); break;
            case PointerEventKind.Exit: ((IPointerExitHandler)c).OnPointerExit(d); break;
            case PointerEventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(d); break;
            case PointerEventKind.Drag: ((IDragHandler)c).OnDrag(d); break;
            case PointerEventKind.Drop: ((IDropHandler)c).OnDrop(d); break;
            case PointerEventKind.EndDrag: ((IEndDragHandler)c).OnEndDrag(d); break;
        }
    }
}
