/*
 * Runs PhysicsDebugOverlay on a headless host and inspects the lines it emits rather than pixels.
 * LineRecorder takes the place of the debug view and keeps each line with its colour, and Debug
 * unpacks the physics colours so that static and trigger outlines can be told apart.
 * Vector3Comparer absorbs rounding when corners are compared.
 */
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Rendering;

public class PhysicsDebugOverlayTests
{
    private sealed class LineRecorder : IDebugDraw
    {
        public readonly List<(Vector3 From, Vector3 To, Color Color)> Lines = [];
        public void Line(Vector3 from, Vector3 to, Color color) => Lines.Add((from, to, color));
    }

    /// <summary>
    /// Red sits in the top byte and alpha in the lowest: 0x11223344 gives red 0x11, green 0x22,
    /// blue 0x33 and alpha 0x44.
    /// </summary>
    private static Color Debug(uint rgba) => Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    [Fact]
    public void Collider_outlines_reach_the_debug_view_in_the_physics_colours()
    {
        var host = new HeadlessHost();
        var wall = new Node("Wall") { IsStatic = true, Position = new Vector3(0, 1, 5) };
        wall.AddComponent(new BoxCollider { size = new Vector3(4, 2, 1) });
        host.Add(wall);
        var zone = new Node("Zone") { IsStatic = true, Position = new Vector3(3, 0, 0) };
        zone.AddComponent(new BoxCollider { size = Vector3.One, isTrigger = true });
        host.Add(zone);
        host.Frames(3); // past the first physics step

        var draw = new LineRecorder();
        new PhysicsDebugOverlay(host.Engine).Draw(draw);

        // A box has 12 edges, so one collider of each kind gives 12 lines in its colour.
        Assert.Equal(12, draw.Lines.Count(l => l.Color == Debug(PhysicsWorld.DebugStaticColor)));
        Assert.Equal(12, draw.Lines.Count(l => l.Color == Debug(PhysicsWorld.DebugTriggerColor)));
        // The wall's edges span its box in world space.
        var wallLines = draw.Lines.Where(l => l.Color == Debug(PhysicsWorld.DebugStaticColor)).SelectMany(l => new[] { l.From, l.To }).ToList();
        // Centre (0, 1, 5) less half the size (4, 2, 1); the upper corner adds the same half.
        Assert.Equal(new Vector3(-2, 0, 4.5f), wallLines.Aggregate(Vector3.Min), new Vector3Comparer());
        Assert.Equal(new Vector3(2, 2, 5.5f), wallLines.Aggregate(Vector3.Max), new Vector3Comparer());
    }

    [Fact]
    public void A_scene_without_physics_draws_nothing_and_creates_no_world()
    {
        var host = new HeadlessHost();
        host.Add(new Node("Empty"));
        host.Frames(3);
        var draw = new LineRecorder();

        new PhysicsDebugOverlay(host.Engine).Draw(draw);

        Assert.Empty(draw.Lines);
        // Asked after Draw, because drawing itself must not bring a physics world into being.
        Assert.False(host.Engine.HasPhysics);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that are equal within the tolerance can differ in their bits, so a constant is
        /// what keeps equal ones on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
