/*
 * Checks the beam and marker that a laser sight sets each frame from a cast along its forward
 * axis. Rig builds a host with a laser at the origin and a wall ahead. The tests then run frames
 * and read the line's end point, the marker's pose, the visibility of both and the host's log. A
 * frame has to run after every change, because the laser updates its results only then.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Machines;

public class LaserSightTests
{
    /// <summary>
    /// Used both as the wall's layer number and as the bit shifted into the laser's mask, so the
    /// two have to agree.
    /// </summary>
    private const int WallLayer = 8;

    /// <summary>A laser at the origin looking along +z, a wall whose near face is 6 units ahead.</summary>
    private static (HeadlessHost Host, LaserSight Laser, Node Sprite) Rig(float maxDistance, float offset, float wallAt = 6f)
    {
        var host = GameHosts.Wired();
        // The box is 1 deep and centred on its node, so the extra 0.5 puts its near face exactly
        // at wallAt.
        var wall = host.Add(new Node("Wall") { IsStatic = true, Layer = WallLayer, Position = new Vector3(0, 0, wallAt + 0.5f) });
        wall.AddComponent(new BoxCollider { size = new Vector3(10, 10, 1) });
        var node = host.Add(new Node("Laser"));
        var laser = node.AddComponent(new LaserSight { layerMask = 1 << WallLayer, maxDistance = maxDistance, aimSpriteOffset = offset }) as LaserSight;
        var sprite = new Node("Aim");
        sprite.SetParent(node, false);
        laser!.aimSprite = sprite;
        return (host, laser, sprite);
    }

    [Theory]
    [InlineData(20f, 0.5f, 5.5f)]    // stops short of the wall by the offset
    [InlineData(20f, 0f, 6f)]
    [InlineData(20f, 8f, -2f)]       // wall closer than the offset: the end lies behind the node
    public void A_hit_ends_the_beam_at_the_surface_minus_the_offset_with_the_marker_facing_out(float max, float offset, float length)
    {
        var (host, laser, sprite) = Rig(max, offset);
        host.Frame();
        var line = laser.Node.GetComponent<LineRenderer>()!;
        // The length is the hit distance less the offset and keeps its sign: 6 - 0.5 = 5.5, but 6
        // - 8 = -2.
        Assert.Equal(length, line.GetPosition(1).Z, 4);
        Assert.Equal(new Vector3(0, 0, length), sprite.LocalPosition, new Vec3Near(1e-4f));
        // The marker faces back along -z, which is the direction the struck face of the wall
        // points.
        Assert.Equal(new Vector3(0, 0, -1), sprite.Forward, new Vec3Near(1e-4f));
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Assert.Equal("Wall", host.LogLines[^1]);
        Assert.True(line.Enabled && sprite.ActiveSelf, "the beam and the marker show on a surface");
    }

    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]     // no range: never hits; the length is |offset|
    [InlineData(4f, 0.5f, 3.5f)]     // wall out of range
    [InlineData(4f, 6f, 2f)]         // |max - offset|
    public void Without_a_hit_the_beam_is_as_long_as_the_range_less_the_offset(float max, float offset, float length)
    {
        var (host, laser, sprite) = Rig(max, offset);
        // Starting from a tilted marker shows that a miss resets its rotation, not merely that it
        // was zero already.
        sprite.LocalEulerAngles = new Vector3(10, 20, 30);
        host.Frame();
        // A miss uses the absolute value, unlike a hit: a range of 4 with an offset of 6 gives 2,
        // not -2.
        Assert.Equal(length, laser.Node.GetComponent<LineRenderer>()!.GetPosition(1).Z, 4);
        Assert.Equal(new Vector3(0, 0, length), sprite.LocalPosition, new Vec3Near(1e-4f));
        Assert.Equal(Vector3.Zero, sprite.LocalEulerAngles);
        Assert.DoesNotContain("Wall", host.LogLines);
        Assert.False(laser.Node.GetComponent<LineRenderer>()!.Enabled || sprite.ActiveSelf, "a beam into the air or a marker floating in it is drawn");
    }

    [Fact]
    public void Beam_and_marker_come_back_when_the_beam_meets_a_surface_again()
    {
        var (host, laser, sprite) = Rig(20f, 0f);
        // The line is fetched before any frame has run, so the laser must already have given
        // itself one when it was added.
        var line = laser.Node.GetComponent<LineRenderer>()!;
        laser.Node.LocalEulerAngles = new Vector3(0, 180, 0); // away from the wall
        host.Frame();
        // Both must be off here, or the later check could pass without anything having been
        // switched back on.
        Assert.False(line.Enabled || sprite.ActiveSelf);
        laser.Node.LocalEulerAngles = Vector3.Zero;
        host.Frame();
        Assert.True(line.Enabled && sprite.ActiveSelf);
        Assert.Equal(6f, line.GetPosition(1).Z, 4);
    }

    [Fact]
    public void Layers_outside_the_mask_are_not_hit_and_each_hit_frame_logs_once()
    {
        var (host, laser, _) = Rig(20f, 0f);
        host.Frames(3);
        Assert.Equal(3, host.LogLines.Count(l => l == "Wall"));
        // A mask of 1 holds layer 0 only, so the wall on layer 8 is missed: the log count stays at
        // 3 and the beam takes the full range of 20.
        laser.layerMask = 1;
        host.Frame();
        Assert.Equal(3, host.LogLines.Count(l => l == "Wall"));
        Assert.Equal(20f, laser.laserLenght.Z);
    }

    [Fact]
    public void A_laser_without_a_line_gets_one_of_two_local_points_and_draws_on_it()
    {
        var (host, laser, _) = Rig(20f, 0.5f);
        host.Frame();
        // Rig adds no LineRenderer, so the single one found here was made by the laser.
        var line = Assert.Single(laser.Node.GetComponents<LineRenderer>());
        Assert.False(line.useWorldSpace);
        Assert.Equal(2, line.positionCount);
        Assert.Same(line, laser.line);
        Assert.Equal(5.5f, line.GetPosition(1).Z, 4);
    }
}
