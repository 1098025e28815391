using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Tests.Machines;

public class CarriageArrowsTests
{
    // Travel runs along z, the trolley along x; a camera pitched down 30 degrees, turned by yaw.
    private static ShipBuildingCrane Crane(MachineRig rig, float yaw)
    {
        var crane = rig.Machine.AddComponent<ShipBuildingCrane>();
        crane.body1 = rig.Joint("Gantry");
        crane.body2 = rig.Joint("Trolley");
        crane.cam = rig.Joint("Camera", x: 30f, y: yaw);
        (crane.body1_min, crane.body1_max) = (new Vector3(0, 0, -20), new Vector3(0, 0, 20));
        (crane.body2_min, crane.body2_max) = (new Vector3(-8, 0, 0), new Vector3(8, 0, 0));
        return crane;
    }

    [Theory]
    [InlineData(0f, SpriteKind.ArrowUp, SpriteKind.ArrowRight)]     // behind the crane: travel away, trolley right
    [InlineData(180f, SpriteKind.ArrowUp, SpriteKind.ArrowRight)]   // turned round: both controls turn with the camera
    [InlineData(90f, SpriteKind.Minus, SpriteKind.Minus)]           // across both tracks: neither control moves anything
    [InlineData(20f, SpriteKind.ArrowUp, SpriteKind.ArrowRight)]
    public void Pads_show_where_the_carriage_goes_on_screen(float yaw, SpriteKind travel, SpriteKind trolley)
    {
        var rig = new MachineRig();
        var crane = Crane(rig, yaw);
        Assert.Equal(travel, CarriageArrows.ArrowFor(CarriageArrows.ScreenDirection(crane, 1), 0.2f));
        Assert.Equal(trolley, CarriageArrows.ArrowFor(CarriageArrows.ScreenDirection(crane, 2), 0.2f));
    }

    [Fact]
    public void World_direction_is_the_cranes_own_motion_per_unit_of_speed()
    {
        var rig = new MachineRig();
        var crane = Crane(rig, 180f);
        crane.speed = 2f;
        crane.body1_axis = "Travel";
        rig.Axes["Travel"] = 1f;
        var expected = CarriageArrows.WorldDirection(crane, 1) * crane.speed * MachineRig.Step;
        rig.Steps(1);
        Assert.Equal(expected, crane.body1!.Position, new Vec3Near(1e-5f));
        Assert.True(expected.Z < 0f); // turned round, the travel control backs the gantry
    }

    [Fact]
    public void Missing_camera_gives_no_direction()
    {
        var rig = new MachineRig();
        var crane = Crane(rig, 0f);
        crane.cam = null;
        Assert.Equal(Vector2.Zero, CarriageArrows.ScreenDirection(crane, 1));
        Assert.Equal(SpriteKind.Minus, CarriageArrows.ArrowFor(Vector2.Zero, 0.2f));
    }
}
