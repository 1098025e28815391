using Groundwork.Platform.Events;

namespace Groundwork.Platform.Ui;

/// <summary>
/// A selectable that runs <see cref="onClick"/> when pressed and released over it while
/// interactable, or when confirmed by key while focused. A button still sliding into place
/// (a card dropping in) takes no click, so nothing is dismissed before it could be read.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public EventList onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        Press();
    }

    /// <summary>What a click does: runs <see cref="onClick"/> when interactable and settled; true when it ran.</summary>
    public bool Press()
    {
        if (!IsInteractable() || !IsSettled()) return false;
        onClick.Invoke();
        return true;
    }
}
