using System.Numerics;
using Groundwork.Game.Bots;
using Groundwork.Platform.Scene;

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
}
