/*
 * Feeds AxisButton a series of axis values, one step each, and compares the running count of
 * presses.
 */
using Groundwork.Game.Machines;

namespace Groundwork.Game.Tests.Machines;

public class AxisButtonTests
{
    [Fact]
    public void Each_rise_of_the_axis_past_the_threshold_is_one_press()
    {
        var rig = new MachineRig();
        var button = rig.Machine.With(new AxisButton { axis = "Drop" });
        var presses = 0;
        button.onPress.AddListener(() => presses++);
        // Holding at 1 or easing to 0.6 adds nothing; after falling to 0.2, a rise to exactly 0.5
        // counts again.
        foreach (var (value, expected) in new[] { (0f, 0), (0.4f, 0), (1f, 1), (1f, 1), (0.6f, 1), (0.2f, 1), (0.5f, 2), (0f, 2), (1f, 3) })
        {
            rig.Axes["Drop"] = value;
            rig.Steps(1);
            Assert.Equal(expected, presses);
        }
    }
}
