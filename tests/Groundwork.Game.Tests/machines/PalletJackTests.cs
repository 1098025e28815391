using System.Numerics;
using Groundwork.Game.Machines;

namespace Groundwork.Game.Tests.Machines;

public class PalletJackTests
{
    /// <summary>Lifter at <paramref name="height"/> under the machine, axis range 0..1, 2 units per second (0.04 per step).</summary>
    private static PalletJack Build(MachineRig rig, float height, float minHand = 0f, float maxHand = 1f)
    {
        var jack = rig.Machine.AddComponent<PalletJack>();
        jack.lifter = rig.Joint("Lifter");
        jack.lifter.LocalPosition = new Vector3(0, height, 0);
        (jack.minHand, jack.maxHand) = (minHand, maxHand);
        return jack;
    }

    // Lifter height before and after one step with the buttons and the axis as given, and how many
    // "Lifter y: " lines the step logged.
    [Theory]
    [InlineData(1.0f, true, false, 0f, 1.04f, 1)]    // up button ignores maxHand 1
    [InlineData(2.19f, true, false, 0f, 2.23f, 1)]   // below 2.2 it still moves: passes by one step
    [InlineData(2.2f, true, false, 0f, 2.2f, 1)]     // at its limit: stays, still logs
    [InlineData(2.2f, true, false, -1f, 2.2f, 1)]    // ... and blocks the axis
    [InlineData(0.0f, false, true, 0f, -0.04f, 1)]   // down button ignores minHand 0
    [InlineData(-0.2f, false, true, 0f, -0.2f, 1)]   // at its limit: stays
    [InlineData(-0.2f, false, true, 1f, -0.2f, 1)]   // ... and blocks the axis
    [InlineData(0.5f, true, true, 0f, 0.5f, 2)]      // both held: up and down in one step, logged twice
    [InlineData(0.5f, true, true, 1f, 0.54f, 2)]     // ... and the axis still moves it
    [InlineData(2.2f, true, true, 0f, 2.2f, 1)]      // up at its limit ends the step before the down button
    [InlineData(0.5f, false, false, 1f, 0.54f, 0)]   // axis up within range
    [InlineData(1.0f, false, false, 1f, 1.0f, 0)]    // axis at maxHand: stays
    [InlineData(0.0f, false, false, -1f, 0.0f, 0)]   // axis at minHand: stays
    [InlineData(0.5f, false, false, -1f, 0.46f, 0)]
    [InlineData(0.5f, false, false, 0.99f, 0.5f, 0)] // partial deflection: nothing
    [InlineData(0.5f, false, false, -0.99f, 0.5f, 0)]
    public void Buttons_and_axis_move_the_lifter_within_their_own_limits(float height, bool up, bool down, float axis, float after, int logs)
    {
        var rig = new MachineRig();
        var jack = Build(rig, height);
        jack.moveUp = up;
        jack.moveDown = down;
        rig.Axes[PalletJack.HandAxis] = axis;
        rig.Steps(1);
        Assert.Equal(after, jack.lifter!.LocalPosition.Y, 1e-4f);
        Assert.Equal(logs, rig.Host.LogLines.Count(l => l.StartsWith("Lifter y: ")));
        Assert.Equal((int)axis, jack.StateHand);
    }

    [Fact]
    public void Held_up_button_at_the_top_blocks_the_axis_until_released()
    {
        var rig = new MachineRig();
        var jack = Build(rig, 2.2f, minHand: -5f, maxHand: 5f);
        jack.UpPointerDown();
        rig.Axes[PalletJack.HandAxis] = -1f;
        rig.Steps(10);
        Assert.Equal(2.2f, jack.lifter!.LocalPosition.Y, 1e-4f);
        jack.UpPointerUp();
        rig.Steps(1);
        Assert.Equal(2.16f, jack.lifter.LocalPosition.Y, 1e-4f);
    }

    [Fact]
    public void Pointer_operations_set_and_clear_the_button_flags()
    {
        var rig = new MachineRig();
        var jack = Build(rig, 0f);
        jack.UpPointerDown();
        jack.DownPointerDown();
        Assert.True(jack.moveUp && jack.moveDown);
        jack.UpPointerUp();
        Assert.False(jack.moveUp);
        Assert.True(jack.moveDown);
        jack.DownPointerUp();
        Assert.False(jack.moveDown);
    }

    [Fact]
    public void Log_gives_the_world_height_and_the_lifter_moves_along_its_own_up()
    {
        var rig = new MachineRig();
        rig.Machine.LocalPosition = new Vector3(0, 3, 0);
        var jack = Build(rig, 0.5f);
        jack.lifter!.LocalEulerAngles = new Vector3(0, 0, 90); // its up points along -x of the machine
        jack.moveUp = true;
        rig.Steps(1);
        Assert.Equal("Lifter y: 3.5", rig.Host.LogLines.Single(l => l.StartsWith("Lifter y: ")));
        Assert.Equal(new Vector3(-0.04f, 0.5f, 0), jack.lifter.LocalPosition, new Vec3Near(1e-4f));
    }

    [Fact]
    public void Missing_lifter_is_logged_once_and_the_axis_is_still_read()
    {
        var rig = new MachineRig();
        var jack = Build(rig, 0f);
        jack.lifter = null;
        jack.moveUp = true;
        rig.Axes[PalletJack.HandAxis] = 1f;
        rig.Steps(5);
        Assert.Equal(1, jack.StateHand);
        Assert.Single(rig.Host.LogLines, l => l.Contains("'lifter' is not set"));
        Assert.DoesNotContain(rig.Host.LogLines, l => l.StartsWith("Lifter y: "));
    }
}
