using Groundwork.Platform.Events;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Turns an input axis into a button press for level data: when <see cref="axis"/> goes from
/// below <see cref="threshold"/> to at or above it, <see cref="onPress"/> runs once. So a key,
/// a pad button and an on-screen hold button bound to the same axis all make one press.
/// </summary>
public sealed class AxisButton : Component
{
    public string axis = "";
    public float threshold = 0.5f;
    public EventList onPress = new();

    private bool _down;

    protected override void Update()
    {
        var down = MachineInput.Of(this).GetAxis(axis) >= threshold;
        if (down && !_down) onPress.Invoke();
        _down = down;
    }
}
