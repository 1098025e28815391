using Groundwork.Platform.Events;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Loads;

/// <summary>
/// Lets a drop through only while the tool is over its target: level data opens the gate when the
/// tool enters the target's zone and closes it when it leaves, and wires the drop key and button to
/// <see cref="Drop"/>, which runs <see cref="onDrop"/> (the picker's release) only while open. The
/// HUD's drop button, when named, is enabled just while the gate is open.
/// </summary>
public sealed class DropGate : Component
{
    public bool open;
    public Button? button;
    public EventList onDrop = new();

    protected override void Start() => ShowState();

    public void Open()
    {
        open = true;
        ShowState();
    }

    public void Close()
    {
        open = false;
        ShowState();
    }

    public void Drop()
    {
        if (!open) return;
        Close();
        onDrop.Invoke();
    }

    private void ShowState()
    {
        if (button is not null) button.interactable = open;
    }
}
