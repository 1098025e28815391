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
        Assert.False(rig.Orbit.Enabled);
        Assert.Equal(72f, rig.Camera.fieldOfView);
        Assert.Equal(rig.Eye.Position, rig.CameraNode.Position, new Vec3Near(1e-4f));

        rig.Machine.LocalEulerAngles = new Vector3(0, 60, 0);
        rig.Host.Frame();
        Assert.Equal(rig.Eye.Position, rig.CameraNode.Position, new Vec3Near(1e-4f));
        Assert.Equal(rig.Eye.Forward, rig.CameraNode.Forward, new Vec3Near(1e-4f));

        rig.PressC();
        Assert.False(rig.View.inCab);
        Assert.True(rig.Orbit.Enabled);
        Assert.Equal(50f, rig.Camera.fieldOfView);
        Assert.Equal(orbitPose, rig.CameraNode.Position, new Vec3Near(1e-3f));
    }

    [Fact]
    public void Without_a_cab_node_the_view_stays_on_the_rig_and_says_so_once()
    {
        var rig = new Rig();
        rig.View.cabView = null;
        rig.PressC();
        rig.PressC();
        Assert.False(rig.View.inCab);
        Assert.True(rig.Orbit.Enabled);
        Assert.Single(rig.Host.LogLines, l => l.Contains("'cabView' is not set"));
    }
}
