/*
 * Checks how CabView switches one camera between an orbit rig and a seat in the cab. Rig builds a
 * machine with an eye node as its child, and a camera node that carries both Camera and
 * OrbitCamera. PressC toggles the view and runs a frame, after which the tests compare the
 * camera's pose with the eye's. The scripted input stands for the look and zoom controls, which
 * turn the head and change the field of view while in the cab.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Machines;

public class CabViewTests
{
    private sealed class Rig
    {
        public Rig()
        {
            Host = GameHosts.Wired();
            Machine = Host.Add(new Node("Machine") { Position = new Vector3(4, 0, 2) });
            Eye = new Node("CabView") { LocalPosition = new Vector3(-0.8f, 2.1f, 0.6f), LocalEulerAngles = new Vector3(10, 0, 0) };
            Eye.SetParent(Machine, false);
            CameraNode = Host.Add(new Node("Camera"));
            Camera = CameraNode.With(new Camera { fieldOfView = 50f });
            Orbit = CameraNode.With(new OrbitCamera { target = Machine, distance = 12f });
            View = Host.Add(new Node("Views")).With(new CabView { cameraNode = CameraNode, cabView = Eye });
            // These frames let the orbit camera take up its place, so that a test can record that
            // pose before toggling.
            Host.Frames(2);
        }

        public HeadlessHost Host { get; }
        public Node Machine { get; }
        public Node Eye { get; }
        public Node CameraNode { get; }
        public Camera Camera { get; }
        public OrbitCamera Orbit { get; }
        public CabView View { get; }

        public void PressC()
        {
            View.Toggle();
            Host.Frames(1);
        }
    }

    [Fact]
    public void Toggle_puts_the_camera_in_the_cab_where_it_turns_with_the_machine_and_back_on_the_orbit()
    {
        var rig = new Rig();
        var orbitPose = rig.CameraNode.Position;
        rig.PressC();
        Assert.True(rig.View.inCab);
        // OrbitCamera is on the same node, so left enabled it would compete with CabView for the
        // camera's pose.
        Assert.False(rig.Orbit.Enabled);
        Assert.Equal(72f, rig.Camera.fieldOfView);
        Assert.Equal(rig.Eye.Position, rig.CameraNode.Position, new Vec3Near(1e-4f));

        // The eye lies off the machine's axis, so this turn changes both its position and its
        // direction; the camera has to match both after a single frame.
        rig.Machine.LocalEulerAngles = new Vector3(0, 60, 0);
        rig.Host.Frame();
        Assert.Equal(rig.Eye.Position, rig.CameraNode.Position, new Vec3Near(1e-4f));
        Assert.Equal(rig.Eye.Forward, rig.CameraNode.Forward, new Vec3Near(1e-4f));

        rig.PressC();
        Assert.False(rig.View.inCab);
        Assert.True(rig.Orbit.Enabled);
        // The field of view returns to the 50 that Rig gave the camera, not to a default of
        // CabView.
        Assert.Equal(50f, rig.Camera.fieldOfView);
        // The machine is still turned by 60 degrees, so the orbit pose depends on where the target
        // stands and not on its heading.
        Assert.Equal(orbitPose, rig.CameraNode.Position, new Vec3Near(1e-3f));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0f)]     // look right (E): the view turns right of ahead
    [InlineData(-1f, 0f, 0f, -1f, 0f)]   // look left (Q)
    [InlineData(0f, -1f, 0f, 0f, 1f)]    // look up (R): the stick's y is negative
    [InlineData(0f, 0f, 3f, 0f, 0f)]     // three wheel notches in: a narrower view
    public void From_the_seat_the_camera_controls_turn_the_head_and_zoom(float stickX, float stickY, float wheel, int right, int up)
    {
        var rig = new Rig();
        var input = new ScriptedCameraInput();
        rig.Host.Engine.Rendering.CameraInput = input;
        rig.PressC();
        // The direction is taken before any input is set, as the reference from which the head's
        // turn is measured.
        var ahead = rig.Eye.Forward;
        input.LookStick = new Vector2(stickX, stickY);
        input.ZoomDelta = wheel;
        rig.Host.Frames(30);

        var seen = rig.CameraNode.Forward;
        Assert.Equal(rig.Eye.Position, rig.CameraNode.Position, new Vec3Near(1e-4f));
        // The change of direction is projected on the eye's right axis, so a turn to the right
        // gives a positive value. Rounding to three decimals before taking the sign makes float
        // noise count as no turn.
        Assert.Equal(right, Math.Sign(MathF.Round(Vector3.Dot(seen - ahead, rig.Eye.Right), 3)));
        Assert.Equal(up, Math.Sign(MathF.Round(Vector3.Dot(seen - ahead, rig.Eye.Up), 3)));
        if (wheel > 0f) Assert.Equal(rig.View.minFieldOfView, rig.Camera.fieldOfView, 3); // 30 frames of notches reach the limit
        else Assert.Equal(rig.View.cabFieldOfView, rig.Camera.fieldOfView);
        // Held for long, the head stops at its limits.
        Assert.InRange(rig.View.lookYaw, -rig.View.maxLookYaw, rig.View.maxLookYaw);
        Assert.InRange(rig.View.lookPitch, rig.View.minLookPitch, rig.View.maxLookPitch);
    }

    [Fact]
    public void Without_a_cab_node_the_view_stays_on_the_rig_and_says_so_once()
    {
        var rig = new Rig();
        rig.View.cabView = null;
        rig.PressC();
        // The second press shows two things: the failed toggle did not flip inCab, and the missing
        // node is not logged again.
        rig.PressC();
        Assert.False(rig.View.inCab);
        Assert.True(rig.Orbit.Enabled);
        Assert.Single(rig.Host.LogLines, l => l.Contains("'cabView' is not set"));
    }
}
