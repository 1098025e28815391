using System.Numerics;
using Groundwork.Game.Bots;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Bots;

public sealed class DriverTests
{
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(10f, 10f, 45f)]
    [InlineData(-10f, 10f, -45f)]
    [InlineData(-10f, -10f, -135f)]
    public void Bearing_is_measured_from_the_heading_positive_to_the_right(float x, float z, float degrees)
    {
        var vehicle = new Node("car") { Position = new Vector3(5f, 1f, 5f) };

        Assert.Equal(degrees, Driver.Bearing(vehicle, vehicle.Position + new Vector3(x, 3f, z)), 3);
    }

    [Fact]
    public void Bearing_turns_with_the_vehicle()
    {
        var vehicle = new Node("car") { LocalEulerAngles = new Vector3(0f, 90f, 0f) };

        Assert.Equal(0f, Driver.Bearing(vehicle, new Vector3(10f, 0f, 0f)), 3);
        Assert.Equal(-90f, Driver.Bearing(vehicle, new Vector3(0f, 0f, 10f)), 3);
    }

    // Point (x, z) from a standing tracked machine facing +z: throttle and steer it is given.
    [Theory]
    [InlineData(0f, 10f, true)]      // dead ahead: drives
    [InlineData(5f, 10f, true)]      // 27 degrees off: drives and steers
    [InlineData(10f, 5f, false)]     // 63 degrees: turns on the spot to the right
    [InlineData(-10f, -10f, false)]  // behind on the left: turns on the spot to the left
    public void A_tracked_machine_turns_on_the_spot_when_the_point_lies_well_off_its_heading(float x, float z, bool drives)
    {
        var host = GameHosts.Wired();
        var root = host.Add(new Node("Level"));
        var machine = new Node("Dozer");
        machine.SetParent(root, false);
        host.Frame();
        var c = new BotContext(host.Engine, root, host.Engine.Clock.Time);
        var driver = new Driver { TurnOnTheSpotAngle = 40f };

        driver.Toward(c, machine, new Vector3(x, 0f, z), 2f);
        host.Frame();

        var input = host.Engine.Input;
        Assert.Equal(drives, input.GetAxis("Vertical") > 0f);
        var steer = input.GetAxis("Horizontal");
        if (drives) Assert.InRange(MathF.Abs(steer), 0f, 0.999f);
        else Assert.Equal(MathF.Sign(x), steer);
    }
}
