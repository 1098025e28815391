/*
 * Drives a wheeled or tracked vehicle on flat and sloping ground and checks how it rests,
 * accelerates, steers, brakes and parks. Vehicle builds the scene and lets the car settle, so
 * tests measure from rest. A test then sets Throttle, Steer and Brake on the controller, or hands
 * control to input axes, advances the world and compares position, heading and wheel state. A
 * settled car holds its brake at 1, so tests that set the controls by hand release it before
 * driving. A step lasts 0.02 s, so 100 steps are 2 s.
 */
using System.Numerics;
using Groundwork.Platform.Input;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

public class VehicleTests
{
    /// <summary>
    /// An axis source filled by the test. A name that was not set reads as 0, so a test needs to
    /// fill in only the axes it uses.
    /// </summary>
    private sealed class Axes : IAxisSource
    {
        public readonly Dictionary<string, float> Values = [];
        public float GetAxis(string name) => Values.GetValueOrDefault(name);
    }

    /// <summary>A 1.5 t vehicle: a 2 × 0.6 × 4 m chassis on four wheels (front ones steer), on flat ground.</summary>
    private static (PhysicsFixture f, Node car, VehicleController v, RigidBody rb) Vehicle(bool tracked = false, float slopeDegrees = 0f, float headingDegrees = 0f)
    {
        var f = new PhysicsFixture();
        var ground = f.Ground(size: 400f);
        // The negative angle about X lifts the +Z side: at 8 degrees the ground rises about 0.14 m
        // for each metre towards +Z.
        ground.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDegrees * MathF.PI / 180f);
        // Only the heading is applied here. On a slope the car starts level with the world and
        // takes up the tilt while it settles.
        var car = new Node("car") { Position = new Vector3(0f, 1.2f, 0f), Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f) };
        car.AddComponent(new BoxCollider { size = new Vector3(2f, 0.6f, 4f) });
        var rb = (RigidBody)car.AddComponent(new RigidBody { mass = 1500f, angularDrag = 0.5f });
        // The order fixes the indices the tests use: wheels 0 and 1 are the front pair, 2 and 3
        // the rear pair.
        foreach (var (x, z) in new[] { (-1f, 1.4f), (1f, 1.4f), (-1f, -1.4f), (1f, -1.4f) })
        {
            var w = new Node("wheel") { LocalPosition = new Vector3(x, -0.3f, z) };
            w.AddComponent(new VehicleWheel { radius = 0.4f, suspensionDistance = 0.3f, steer = z > 0f });
            w.SetParent(car, worldPositionStays: false);
        }
        // With player control off the controls keep what the test sets, instead of being
        // overwritten from axes.
        var v = (VehicleController)car.AddComponent(new VehicleController { tracked = tracked, playerControl = false });
        f.Host.Add(car);
        f.Steps(100); // settle on the springs
        return (f, car, v, rb);
    }

    /// <summary>
    /// Heading in degrees: 0 faces +Z and +90 faces +X, so a right turn is positive. The result
    /// wraps at 180, so a longer turn would come back with the wrong sign; the steering tests must
    /// run few enough steps to stay below that.
    /// </summary>
    private static float Yaw(Node n)
    {
        var fwd = n.Forward;
        return MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void Vehicle_settles_on_its_springs_level()
    {
        var (_, car, v, rb) = Vehicle();
        Assert.All(v.wheels, w => Assert.True(w.isGrounded));
        // The bounds keep the springs away from both ends of their travel, neither hanging free
        // nor pressed flat.
        Assert.All(v.wheels, w => Assert.InRange(w.compression, 0.2f, 0.8f));
        Assert.True(car.Position.Y > 0.5f, "the chassis rides on its wheels, not on the ground");
        Assert.True(car.Up.Y > 0.999f);
        Assert.True(rb.velocity.Length() < 0.05f);
    }

    [Fact]
    public void Full_throttle_drives_forward_and_the_brake_stops_it()
    {
        var (f, car, v, rb) = Vehicle();
        v.Brake = 0f;
        v.Throttle = 1f;
        f.Steps(150);
        Assert.True(car.Position.Z > 5f, $"drove forward to z = {car.Position.Z}");
        Assert.InRange(car.Position.X, -0.3f, 0.3f);
        Assert.True(v.forwardSpeed > 4f);
        // The extra 0.5 leaves room for a small overshoot of the speed limit.
        Assert.InRange(v.forwardSpeed, 0f, v.maxSpeed + 0.5f);
        Assert.True(v.wheels[0].rpm > 50f, "wheels spin");
        v.Throttle = 0f;
        v.Brake = 1f;
        f.Steps(100);
        Assert.True(rb.velocity.Length() < 0.1f, $"still moving at {rb.velocity}");
        var stoppedAt = car.Position.Z;
        f.Steps(50);
        // Both positions are rounded to one decimal before they are compared, so tiny movement
        // does not count as rolling.
        Assert.Equal(stoppedAt, car.Position.Z, 1);
        Assert.True(car.Up.Y > 0.99f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Full_steer_turns_towards_its_side(float steer)
    {
        var (f, car, v, _) = Vehicle();
        v.Brake = 0f;
        v.Throttle = 1f;
        v.Steer = steer;
        f.Steps(100);
        var yaw = Yaw(car);
        Assert.True(MathF.Sign(yaw) == MathF.Sign(steer) && MathF.Abs(yaw) > 30f, $"yaw {yaw}");
        // Compared without tolerance: after 100 steps the front wheel must have reached its full
        // angle.
        Assert.Equal(steer * v.maxSteerAngle, v.wheels[0].steerAngle);
        Assert.Equal(0f, v.wheels[2].steerAngle);
        Assert.True(car.Up.Y > 0.95f, "stays on its wheels in the turn");
    }

    [Fact]
    public void Tracked_machine_turns_in_place_by_skid_steering()
    {
        var (f, car, v, _) = Vehicle(tracked: true);
        v.Brake = 0f;
        v.Steer = 1f;
        f.Steps(100);
        var yaw = Yaw(car);
        Assert.True(yaw > 30f, $"turned right by {yaw} degrees");
        // The car was placed at x = 0, z = 0, so the length of its ground position is the distance
        // it has wandered.
        Assert.True(new Vector2(car.Position.X, car.Position.Z).Length() < 0.6f, $"stayed in place: {car.Position}");
        // The front wheels are marked as steering, yet tracked mode leaves their angle at 0; the
        // turn has to come from driving the two sides differently.
        Assert.All(v.wheels, w => Assert.Equal(0f, w.steerAngle));
    }

    [Fact]
    public void Parked_vehicle_that_leans_on_its_springs_does_not_creep()
    {
        // Front wheels hung lower than the rear ones: the chassis rests nose up on level ground.
        var f = new PhysicsFixture();
        f.Ground(size: 100f);
        var car = new Node("car") { Position = new Vector3(0f, 1.2f, 0f) };
        car.AddComponent(new BoxCollider { size = new Vector3(2f, 0.6f, 4f) });
        car.AddComponent(new RigidBody { mass = 1500f, angularDrag = 0.5f });
        foreach (var (x, z) in new[] { (-1f, 1.4f), (1f, 1.4f), (-1f, -1.4f), (1f, -1.4f) })
        {
            // The front mounts are 0.15 m lower over a wheelbase of 2.8 m, which tilts the chassis
            // by roughly 3 degrees.
            var w = new Node("wheel") { LocalPosition = new Vector3(x, z > 0f ? -0.45f : -0.3f, z) };
            w.AddComponent(new VehicleWheel { radius = 0.4f, suspensionDistance = 0.3f });
            w.SetParent(car, worldPositionStays: false);
        }
        car.AddComponent(new VehicleController { tracked = true, playerControl = false });
        f.Host.Add(car);
        f.Steps(100);
        // Confirms the starting condition: on a level chassis the creep check below would say
        // nothing about leaning.
        Assert.True(car.Forward.Y > 0.01f, "the chassis leans");
        var start = car.Position;
        f.Steps(500);
        Assert.True(Vector3.Distance(start, car.Position) < 0.01f, $"crept from {start} to {car.Position} in 10 s");
    }

    [Fact]
    public void Parked_vehicle_stays_upright_and_put_on_a_gentle_slope()
    {
        var (f, car, v, _) = Vehicle(slopeDegrees: 8f);
        // Taken after settling, so the drop onto the wheels is not counted as movement.
        var start = car.Position;
        f.Steps(200);
        Assert.True(car.Up.Y > 0.98f);
        Assert.True(Vector3.Distance(start, car.Position) < 0.3f, $"moved from {start} to {car.Position}");
        // The test has not touched the brake; the controller holds it at 1 by itself while nobody
        // drives.
        Assert.Equal(1f, v.Brake);
    }

    /// <summary>The ground rises towards +Z; heading 0 drives up the slope, 90 across it, 180 down it.</summary>
    [Theory]
    [InlineData(false, 8f, 0f)]
    [InlineData(false, 15f, 90f)]
    [InlineData(false, 15f, 180f)]
    [InlineData(true, 15f, 0f)]
    [InlineData(true, 15f, 90f)]
    public void Driving_on_a_slope_keeps_it_upright_on_its_wheels_and_the_brake_holds_it(bool tracked, float slopeDegrees, float headingDegrees)
    {
        var (f, car, v, rb) = Vehicle(tracked, slopeDegrees, headingDegrees);
        // Must use the same rotation as the ground in Vehicle, since uprightness is measured
        // against the slope and not the world.
        var groundUp = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDegrees * MathF.PI / 180f));
        var heading = car.Forward;
        var start = car.Position;
        v.Brake = 0f;
        v.Throttle = 1f;
        for (var i = 0; i < 150; i++)
        {
            f.Steps(1);
            // A dot product of 0.99 allows about 8 degrees of lean. Checking after each step also
            // catches a car that tips and recovers.
            Assert.True(Vector3.Dot(car.Up, groundUp) > 0.99f, $"tipped at step {i}: up {car.Up}");
        }
        var travelled = car.Position - start;
        Assert.True(Vector3.Dot(travelled, heading) > 8f, $"drove only {travelled}");
        // The cross product of two unit vectors is as long as the sine of the angle between them,
        // so 0.05 allows about 3 degrees of drift, or 0.4 m in 8 m.
        Assert.True(Vector3.Cross(Vector3.Normalize(travelled), heading).Length() < 0.05f, $"drifted off its heading: {travelled}");
        Assert.All(v.wheels, w => Assert.True(w.isGrounded));

        v.Throttle = 0f;
        v.Brake = 1f;
        // Four seconds to come to a halt, so the distance measured next is rolling and not
        // braking.
        f.Steps(200);
        var stoppedAt = car.Position;
        f.Steps(50);
        Assert.True(Vector3.Distance(stoppedAt, car.Position) < 0.05f, $"rolled from {stoppedAt} to {car.Position}");
        Assert.True(rb.velocity.Length() < 0.05f);
    }

    [Fact]
    public void Player_control_reads_the_named_axes_and_losing_it_parks()
    {
        var (f, car, v, _) = Vehicle();
        var axes = new Axes();
        // Axes set on the world are read in place of the engine's own input.
        f.World.Axes = axes;
        axes.Values["Vertical"] = 1f;
        v.playerControl = true;
        f.Steps(100);
        Assert.Equal(1f, v.Throttle);
        Assert.True(car.Position.Z > 3f);
        v.playerControl = false;
        // No step runs in between, so turning player control off must itself clear throttle and
        // steering and set the brake.
        Assert.Equal((0f, 0f, 1f), (v.Throttle, v.Steer, v.Brake));
        f.Steps(100);
        Assert.True(car.GetComponent<RigidBody>()!.velocity.Length() < 0.1f, $"still moving at {car.GetComponent<RigidBody>()!.velocity}");
        // The axis still holds 1, so a throttle of 0 shows that it is being ignored.
        Assert.Equal(0f, v.Throttle); // the axis is no longer read
    }

    [Fact]
    public void Player_control_without_axes_of_its_own_reads_the_engines_input_rig()
    {
        var (f, car, v, _) = Vehicle();
        f.Engine.Input.SetBotAxis("Vertical", 1f);
        f.Engine.Input.SetBotAxis("Horizontal", -1f);
        v.playerControl = true;
        f.Steps(100);
        Assert.Equal((1f, -1f, 0f), (v.Throttle, v.Steer, v.Brake));
        Assert.True(car.Position.Z > 3f, $"drove to {car.Position}");
        Assert.True(Yaw(car) < -20f, $"turned left by {Yaw(car)} degrees");
        // No brake axis is bound: none is read, and none is reported missing.
        Assert.DoesNotContain(f.Host.LogLines, l => l.Contains("unknown axis"));
    }

    [Fact]
    public void Wheel_nodes_show_travel_and_spin()
    {
        var (f, car, v, _) = Vehicle();
        var wheel = v.wheels[0].Node;
        var local = car.InverseTransformPoint(wheel.Position);
        // The mount is at y = -0.3 and the suspension reaches 0.3 m further down, so the wheel
        // must lie between -0.6 and -0.3 in chassis space.
        Assert.InRange(local.Y, -0.3f - 0.3f, -0.3f);
        var before = wheel.LocalRotation;
        v.Brake = 0f;
        v.Throttle = 1f;
        f.Steps(5);
        Assert.NotEqual(before, wheel.LocalRotation);
    }
}
