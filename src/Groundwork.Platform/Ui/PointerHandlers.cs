namespace Groundwork.Platform.Ui;

// Pointer notifications. The event system sends each to the first node, from the one under the
// pointer up through its ancestors, that has an enabled component implementing the interface,
// and calls every such component of that node.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>Receives the drop of a drag released over it, before the drag's end notification.</summary>
public interface IDropHandler { void OnDrop(PointerEventData eventData); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
