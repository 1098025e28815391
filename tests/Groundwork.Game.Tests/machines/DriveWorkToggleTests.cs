/*
 * Checks that one held key moves either the tracks or the boom, never both, depending on
 * `DriveWorkToggle`. The nested `Crawler` builds ground, body, wheels, joints and the three
 * components, then lets the machine settle so that later movement comes from the key. The test
 * runs through work, drive and work again on the same machine, so each stage starts from the state
 * the previous one left.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Machines;

/// <summary>
/// A compact excavator on four track wheels on flat ground whose tracks and boom share the boom
/// key: the toggle decides which of the two it moves.
/// </summary>
public class DriveWorkToggleTests
{
    private sealed class Crawler
    {
        public readonly MachineRig Rig = new();
        public readonly Node Boom;
        public readonly DriveWorkToggle Toggle;
        public readonly VehicleController Tracks;

        public Crawler()
        {
            // One metre thick and centred at -0.5, so the surface lies at y = 0.
            var ground = Rig.Host.Add(new Node("Ground") { IsStatic = true, Position = new Vector3(0f, -0.5f, 0f) });
            ground.AddComponent(new BoxCollider { size = new Vector3(200f, 1f, 200f) });
            var m = Rig.Machine;
            m.Position = new Vector3(0f, 0.3f, 0f);
            // The underside starts 0.43 m above the ground (0.3 + 0.3 - 0.17), which leaves the
            // wheels to carry the machine.
            m.AddComponent(new BoxCollider { size = new Vector3(1.5f, 0.34f, 1.9f), center = new Vector3(0f, 0.3f, 0f) });
            m.AddComponent(new RigidBody { mass = 3000f, angularDrag = 0.8f });
            foreach (var (x, z) in new[] { (-0.6f, 0.55f), (0.6f, 0.55f), (-0.6f, -0.55f), (0.6f, -0.55f) })
            {
                var w = new Node("Wheel") { LocalPosition = new Vector3(x, 0.26f, z) };
                w.AddComponent(new VehicleWheel { radius = 0.2f, suspensionDistance = 0.12f });
                w.SetParent(m, false);
            }
            Boom = Rig.Joint("Boom");
            var arm = Rig.Joint("Arm");
            var hand = Rig.Joint("Bucket");
            // One degree per step with an upper limit of 50: the test raises the boom by 25 in
            // all, so it never reaches the limit where its axis would pass to the arm.
            m.With(new CompactExcavatorControl { lBow = Boom, arm = arm, hand = hand, minLBow = -30, maxLBow = 50, minArm = -40, maxArm = 70, minHand = -1, maxHand = 1, value = new Vector3(1f, 0f, 0f) });
            // The throttle is deliberately given the boom's axis; this is the conflict the toggle
            // has to resolve.
            Tracks = m.With(new VehicleController { tracked = true, throttleAxis = ExcavatorAxes.Boom, steerAxis = ExcavatorAxes.Body, brakeAxis = "" });
            Toggle = m.With(new DriveWorkToggle());
            // The physics side has an axis source of its own; sharing the table lets one
            // assignment reach both users of the key.
            Rig.Host.Engine.Physics.Axes = Rig.Axes;
            Rig.Steps(100); // settle on the springs
        }

        /// <summary>
        /// Held for one step and released for one, so that the next call is a new press and not a
        /// longer hold.
        /// </summary>
        public void PressToggle()
        {
            Rig.Axes[Toggle.toggleAxis] = 1f;
            Rig.Steps(1);
            Rig.Axes[Toggle.toggleAxis] = 0f;
            Rig.Steps(1);
        }

        /// <summary>
        /// Both results are differences from the start of the hold, so calls can follow one
        /// another. They are read straight after the last held step, before any coasting.
        /// </summary>
        public (float Moved, float Boom) HoldBoomKey(int steps)
        {
            var start = Rig.Machine.Position;
            var boom = Euler.Signed(Boom.LocalEulerAngles.X);
            Rig.Axes[ExcavatorAxes.Boom] = 1f;
            Rig.Steps(steps);
            Rig.Axes[ExcavatorAxes.Boom] = 0f;
            return (Vector3.Distance(start, Rig.Machine.Position), Euler.Signed(Boom.LocalEulerAngles.X) - boom);
        }
    }

    [Fact]
    public void Work_moves_the_boom_with_the_tracks_parked_and_drive_moves_the_tracks_with_the_boom_still()
    {
        var c = new Crawler();
        Assert.False(c.Toggle.driving);

        var (moved, boom) = c.HoldBoomKey(20);
        // A small allowance, since a sprung body may still creep while parked.
        Assert.True(moved < 0.02f, $"parked tracks moved {moved} m");
        Assert.Equal(20f, boom, 2);

        c.PressToggle();
        Assert.True(c.Toggle.driving);
        Assert.True(c.Tracks.playerControl);
        (moved, boom) = c.HoldBoomKey(100);
        Assert.True(moved > 1f, $"drove only {moved} m in 2 s");
        // Compared exactly: in drive mode the boom's angle is not touched at all.
        Assert.Equal(0f, boom);

        c.PressToggle();
        Assert.False(c.Toggle.driving);
        // Going back to work applies the full brake, although no brake key is held.
        Assert.Equal(1f, c.Tracks.Brake);
        Assert.Equal(5f, c.HoldBoomKey(5).Boom, 2);
    }
}
