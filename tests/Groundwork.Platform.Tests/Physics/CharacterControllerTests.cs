/*
 * Checks how a CharacterController moves: walking, falling, sliding along walls, climbing steps
 * and slopes, and being pushed out of overlaps. Walker sets up the ground and a character, and
 * Walk repeats a Move with a downward part followed by one simulation step. Move shifts the node
 * at once and reports what it touched through its return value, collisionFlags and isGrounded. The
 * expected positions follow from the obstacle's face and the character's 0.5 m radius.
 */
using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>A 2 m × 0.5 m-radius character standing on flat ground (its node at its centre, y = 1).</summary>
    private static (PhysicsFixture f, Node walker, CharacterController cc) Walker(Vector3? at = null)
    {
        var f = new PhysicsFixture();
        f.Ground(size: 100f);
        // The start height leaves a gap of 0.02 m under the feet, so the character does not begin
        // inside the ground.
        var walker = new Node("walker") { Position = at ?? new Vector3(0f, 1.02f, 0f) };
        var cc = (CharacterController)walker.AddComponent(new CharacterController());
        f.Host.Add(walker);
        f.Steps(1);
        return (f, walker, cc);
    }

    private static void Walk(PhysicsFixture f, CharacterController cc, Vector3 perStep, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            // The downward part gives each Move a ground contact to report, and lets the character
            // come down again after a rise.
            cc.Move(perStep + new Vector3(0f, -0.1f, 0f)); // with a little gravity
            f.Steps(1);
        }
    }

    [Fact]
    public void Walks_on_flat_ground_grounded_at_its_height()
    {
        var (f, walker, cc) = Walker();
        Walk(f, cc, new Vector3(0.1f, 0f, 0f), 30);
        // 30 moves of 0.1 m: nothing is lost to friction or to the ground contact.
        Assert.Equal(3f, walker.Position.X, 2);
        Assert.InRange(walker.Position.Y, 1f, 1.05f);
        Assert.True(cc.isGrounded);
        // The flags are tested bit by bit, since one move can touch both the ground and a side.
        Assert.True((cc.collisionFlags & CollisionFlags.Below) != 0);
    }

    [Fact]
    public void Falls_until_it_lands()
    {
        var (f, walker, cc) = Walker(new Vector3(0f, 4f, 0f));
        Assert.False(cc.isGrounded);
        var flags = cc.Move(new Vector3(0f, -0.5f, 0f));
        // The feet start at 3 m, so the first 0.5 m drop touches nothing and is carried out in
        // full.
        Assert.Equal(CollisionFlags.None, flags);
        Assert.Equal(3.5f, walker.Position.Y, 3);
        // These moves ask for 5 m where only 2.5 m are left, so the ground must stop them. No
        // simulation step runs in between: Move works on its own.
        for (var i = 0; i < 10; i++) cc.Move(new Vector3(0f, -0.5f, 0f));
        Assert.True(cc.isGrounded);
        Assert.InRange(walker.Position.Y, 1f, 1.05f);
    }

    [Fact]
    public void Wall_stops_it_and_it_slides_along_the_wall()
    {
        var (f, walker, cc) = Walker();
        f.Box("wall", new Vector3(2f, 1.5f, 0f), new Vector3(1f, 3f, 10f), body: false, isStatic: true);
        f.Steps(1);
        Walk(f, cc, new Vector3(0.1f, 0f, 0.05f), 40); // diagonally into the wall
        Assert.InRange(walker.Position.X, 0.9f, 1.01f);  // wall face at 1.5, radius 0.5
        // The Z part of the walk adds up to 2 m; at least 1.5 m of it must survive the contact.
        Assert.True(walker.Position.Z > 1.5f, $"slid along the wall to z = {walker.Position.Z}");
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(0.2f, true)]  // below the 0.3 m step offset
    [InlineData(0.6f, false)] // a wall for it
    public void Climbs_steps_up_to_its_step_offset(float stepHeight, bool climbs)
    {
        var (f, walker, cc) = Walker();
        // The step's front face is at x = 2, so a blocked character stops with its centre at 1.5.
        // A climbing one gets past 3 and stands higher by the step's height.
        f.Box("step", new Vector3(3f, stepHeight / 2f, 0f), new Vector3(2f, stepHeight, 4f), body: false, isStatic: true);
        f.Steps(1);
        Walk(f, cc, new Vector3(0.1f, 0f, 0f), 40);
        if (climbs)
        {
            Assert.True(walker.Position.X > 3f, $"on the step at x = {walker.Position.X}");
            Assert.InRange(walker.Position.Y, 1f + stepHeight - 0.01f, 1f + stepHeight + 0.06f);
        }
        else
        {
            Assert.InRange(walker.Position.X, 1.4f, 1.51f);
        }
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void Walks_up_slopes_below_its_slope_limit_only(float degrees, bool climbs)
    {
        var (f, walker, cc) = Walker();
        var ramp = new Node("ramp") { IsStatic = true };
        var angle = degrees * MathF.PI / 180f;
        // A long slab tilted up along +X, its surface passing through (1, 0, 0).
        ramp.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        // The offset moves the slab's centre so that its lower top edge lands at (1, 0, 0). The
        // walk therefore meets the slope at ground level, with no ledge that would count as a
        // step.
        ramp.Position = new Vector3(1f, 0f, 0f) + Vector3.Transform(new Vector3(5f, -0.5f, 0f), ramp.Rotation);
        ramp.AddComponent(new BoxCollider { size = new Vector3(10f, 1f, 6f) });
        f.Host.Add(ramp);
        f.Steps(1);
        Walk(f, cc, new Vector3(0.1f, 0f, 0f), 50);
        // At 20 degrees, 4 m of slope would raise the character by about 1.46 m, so 1.5 leaves
        // ample room for lost distance. At 60 degrees only a slight lift at the foot is tolerated.
        if (climbs) Assert.True(walker.Position.Y > 1.5f, $"climbed to y = {walker.Position.Y}");
        else Assert.InRange(walker.Position.Y, 0.99f, 1.3f);
    }

    [Fact]
    public void Pushed_out_of_a_collider_it_ends_up_inside()
    {
        var (f, walker, cc) = Walker();
        f.Box("crate", new Vector3(0.6f, 1f, 0f), new Vector3(1f, 2f, 1f), body: false, isStatic: true);
        f.Steps(1);
        // A move of zero length still resolves overlaps, and with no requested motion the shift in
        // X can come only from that.
        cc.Move(Vector3.Zero);
        // It overlapped the crate's face (x = 0.1) by 0.4 m: pushed back until it just touches.
        Assert.InRange(walker.Position.X, -0.45f, -0.39f);
        Assert.InRange(walker.Position.Y, 1f, 1.05f);
    }

    [Fact]
    public void Moving_character_pushes_a_loose_box()
    {
        var (f, walker, cc) = Walker();
        var box = f.Box("box", new Vector3(2f, 0.25f, 0f), new Vector3(0.5f), mass: 1f);
        f.Steps(20);
        // Walk at the box; the sweep stops at it, the follower body pushes it as the node moves.
        for (var i = 0; i < 60; i++)
        {
            // Position is set directly, not through Move, so nothing stops the character at the
            // box. Contact comes after about 25 steps, when its front reaches the box's face at x
            // = 1.75.
            walker.Position += new Vector3(0.05f, 0f, 0f);
            f.Steps(1);
        }
        Assert.True(box.Position.X > 2.5f, $"box pushed to {box.Position.X}");
    }
}
