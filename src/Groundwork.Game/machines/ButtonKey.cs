using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Machines;

/// <summary>
/// A key for on-screen buttons: when <see cref="axis"/> rises to <see cref="threshold"/>, the
/// first of <see cref="buttons"/> that is showing is pressed, as a tap on it would. So a key
/// does only what the screen offers at that moment (the mixer's M is ON or OFF, whichever shows).
/// </summary>
public sealed class ButtonKey : Component
{
    public string axis = "";
    public float threshold = 0.5f;
    public Button[] buttons = [];

    private bool _down;

    protected override void Update()
    {
        var down = MachineInput.Of(this).GetAxis(axis) >= threshold;
        if (down && !_down) PressShown();
        _down = down;
    }

    private void PressShown()
    {
        foreach (var button in buttons)
            if (button is { Node.ActiveInHierarchy: true } && button.Press()) return;
    }
}
