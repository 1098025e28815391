using Groundwork.Platform.Events;

namespace Groundwork.Platform.Ui;

/// <summary>A selectable that runs <see cref="onClick"/> when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public EventList onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        onClick.Invoke();
    }
}
