/*
 * Checks generated meshes by their geometry: closed and facing outward, the right volume, exact
 * vertex and triangle counts, bevel shape, and refusal of outlines that cannot be extruded. The
 * theory data holds functions rather than finished meshes, so each mesh is built, and each failure
 * raised, inside the test that names it. Triangles are read as three consecutive indices into the
 * shared vertex and normal arrays.
 */
using System.Numerics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Rendering.Meshes;

namespace Groundwork.Platform.Tests.Rendering;

public class MeshGeneratorTests
{
    /// <summary>
    /// Counter-clockwise, with an inward corner at (1, 1) that a simple triangle fan could get
    /// wrong. Its area is 3 * 1 + 1 * 2 = 5, the figure behind the expected extrusion volumes.
    /// </summary>
    private static readonly Vector2[] LShape = [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)];
    private static readonly Vector2[] Square = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];

    /// <summary>
    /// The tolerance is a fraction of the volume. Flat sides cut inside a round shape, so a
    /// 48-sided cylinder holds about 0.3 percent less than the true one, within its 0.01. The
    /// capsule's height of 2 is the straight part alone; its two half spheres come on top.
    /// </summary>
    public static TheoryData<string, Func<MeshData>, double, double> ClosedMeshes => new()
    {
        // name, mesh, expected volume, tolerance (polygonal approximation of round shapes)
        { "box", () => Primitives.Box(new Vector3(2, 3, 4)), 24, 1e-4 },
        { "cylinder", () => Primitives.Cylinder(0.5f, 2f, 48), Math.PI * 0.25 * 2, 0.01 },
        { "cone", () => Primitives.Cone(1f, 3f, 48), Math.PI * 3 / 3, 0.01 },
        { "sphere", () => Primitives.Sphere(1f, 32, 48), 4 * Math.PI / 3, 0.01 },
        { "capsule", () => Primitives.Capsule(0.5f, 2f, 16, 48), Math.PI * 0.25 * 2 + 4 * Math.PI * 0.125 / 3, 0.01 },
        { "extrusion, convex", () => Extrusion.Build(Square, 2f), 8, 1e-4 },
        { "extrusion, concave L", () => Extrusion.Build(LShape, 0.5f), 5 * 0.5, 1e-4 },
        { "extrusion, clockwise outline", () => Extrusion.Build([.. LShape.Reverse()], 0.5f), 5 * 0.5, 1e-4 },
        // A bevel rounds the rims away: a little less than the square prism.
        { "extrusion, bevelled", () => Extrusion.Build(Square, 2f, 0.2f, 3), 8 - 0.12, 0.06 },
    };

    [Theory]
    [MemberData(nameof(ClosedMeshes))]
    public void Closed_meshes_face_outward_enclose_their_volume_and_have_normals_on_the_front(string name, Func<MeshData> make, double volume, double tolerance)
    {
        var mesh = make();
        // The signed volume (divergence theorem) is positive and equals the solid's volume only
        // when every triangle faces outward and the surface is closed.
        double signed = 0;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Vertices[mesh.Indices[t * 3]];
            var b = mesh.Vertices[mesh.Indices[t * 3 + 1]];
            var c = mesh.Vertices[mesh.Indices[t * 3 + 2]];
            // This is the signed volume of the tetrahedron between the origin and the triangle.
            // Triangles facing the origin count negative and cancel what lies outside the solid,
            // so the sum works for concave shapes and wherever the origin is.
            signed += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            var face = mesh.FaceNormal(t);
            // This has to come before the normalising below, since a zero-length normal would turn
            // into NaN there.
            Assert.True(face.Length() > 0, $"{name}: triangle {t} has no area");
            for (var k = 0; k < 3; k++)
            {
                var n = mesh.Normals[mesh.Indices[t * 3 + k]];
                // Smooth vertex normals lean away from the flat face, so they need only lie on its
                // front side, with a small margin against edge-on ones.
                Assert.True(Vector3.Dot(Vector3.Normalize(face), n) > 0.05f, $"{name}: triangle {t} faces away from its vertex normal {n}");
                Assert.InRange(n.Length(), 0.999f, 1.001f);
            }
        }
        Assert.InRange(signed, volume * (1 - tolerance), volume * (1 + tolerance));
    }

    [Fact]
    public void Convex_primitives_face_away_from_their_centre()
    {
        foreach (var mesh in new[] { Primitives.Box(Vector3.One), Primitives.Cylinder(1, 2), Primitives.Cone(1, 2), Primitives.Sphere(1), Primitives.Capsule(0.5f, 1) })
        {
            for (var t = 0; t < mesh.TriangleCount; t++)
            {
                var centroid = (mesh.Vertices[mesh.Indices[t * 3]] + mesh.Vertices[mesh.Indices[t * 3 + 1]] + mesh.Vertices[mesh.Indices[t * 3 + 2]]) / 3f;
                // These shapes are convex with the origin inside, so the direction from the origin
                // to a triangle's centroid serves as outward. The test above finds a wrong sum;
                // this one names the triangle that is flipped.
                Assert.True(Vector3.Dot(mesh.FaceNormal(t), centroid) > 0, $"{mesh.Name}: triangle {t} faces inward");
            }
        }
    }

    /// <summary>
    /// Worked for the L of 6 points: sides 6 * 4 and caps 2 * 6 make 36 vertices, with 12 + 8 = 20
    /// triangles. A bevel of one segment has 4 rings of 2 vertices per side, so 48 + 12 = 60
    /// vertices, and 3 strips per side, so 36 + 8 = 44 triangles. The sphere loses 2 * 8 triangles
    /// because the rows at the poles have one per segment instead of two. A plane of 3 x 3 cells
    /// has 4 x 4 vertices.
    /// </summary>
    public static TheoryData<string, Func<MeshData>, int, int> Counts => new()
    {
        // Flat-shaded box: 4 vertices and 2 triangles per face.
        { "box", () => Primitives.Box(Vector3.One), 24, 12 },
        // Revolved: one ring of s + 1 vertices per profile point; caps s triangles each, side 2s.
        { "cylinder s=8", () => Primitives.Cylinder(1, 1, 8), 6 * 9, 4 * 8 },
        { "cone s=8", () => Primitives.Cone(1, 1, 8), 4 * 9, 2 * 8 },
        { "sphere 4 rings s=8", () => Primitives.Sphere(1, 4, 8), 5 * 9, 2 * 8 * 4 - 2 * 8 },
        // Extrusion of n points: 4 per side quad plus n per cap; 2n side and 2(n - 2) cap triangles.
        { "extrusion n=6", () => Extrusion.Build(LShape, 1f), 6 * 6, 2 * 6 + 2 * 4 },
        // A bevel of k segments gives each side strip 2(k + 1) rings instead of 2.
        { "extrusion n=6 bevel k=1", () => Extrusion.Build(LShape, 1f, 0.1f, 1), 6 * 2 * 4 + 2 * 6, 6 * 2 * 3 + 2 * 4 },
        { "extrusion n=6 bevel k=3", () => Extrusion.Build(LShape, 1f, 0.1f, 3), 6 * 2 * 8 + 2 * 6, 6 * 2 * 7 + 2 * 4 },
        { "plane 3x3", () => Primitives.Plane(2, 2, 3), 16, 18 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Generators_make_the_expected_vertex_and_triangle_counts(string name, Func<MeshData> make, int vertices, int triangles)
    {
        var mesh = make();
        Assert.True(vertices == mesh.VertexCount, $"{name}: {mesh.VertexCount} vertices, expected {vertices}");
        Assert.True(triangles == mesh.TriangleCount, $"{name}: {mesh.TriangleCount} triangles, expected {triangles}");
    }

    [Fact]
    public void A_bevel_insets_the_caps_and_rounds_the_rim()
    {
        var plain = Extrusion.Build(Square, 2f);
        var bevelled = Extrusion.Build(Square, 2f, 0.25f, 2);
        // Same outer extent, but the cap vertices (normal +Z) sit inside the outline by the bevel.
        Assert.Equal(plain.BoundsMax, bevelled.BoundsMax);
        for (var i = 0; i < bevelled.VertexCount; i++)
        {
            // The bevel is 0.25 on a square reaching to 1, so cap vertices must lie at 0.75. Other
            // vertices are skipped because they belong to the sides, the rim or the opposite cap.
            if (bevelled.Normals[i] != Vector3.UnitZ) continue;
            Assert.Equal(1f, bevelled.Vertices[i].Z, 1e-5f);
            Assert.Equal(0.75f, MathF.Abs(bevelled.Vertices[i].X), 1e-4f);
        }
        // Rim rings have normals between the side and the cap.
        Assert.Contains(bevelled.Normals, n => n.Z is > 0.1f and < 0.9f);
    }

    /// <summary>
    /// Each row pairs bad input with a fragment of the message it must give. The bevel of 0.5 on a
    /// depth of 1 is exactly half, which shows the limit itself is refused. In the last outline the
    /// edges (0, 0)-(2, 2) and (2, 0)-(0, 2) cross at (1, 1); the two extra points give it a net
    /// area of 1.25, as a plain bow tie would cancel to zero and match the area case instead.
    /// </summary>
    public static TheoryData<string, Action> BadExtrusions => new()
    {
        { "at least 3 points", () => Extrusion.Build([new(0, 0), new(1, 0)], 1f) },
        { "encloses no area", () => Extrusion.Build([new(0, 0), new(1, 0), new(2, 0)], 1f) },
        { "coincide", () => Extrusion.Build([new(0, 0), new(1, 0), new(1, 0), new(0, 1)], 1f) },
        { "less than half the depth", () => Extrusion.Build(Square, 1f, 0.5f) },
        { "positive finite", () => Extrusion.Build(Square, 0f) },
        { "crosses itself", () => Extrusion.Build([new(0, 0), new(2, 2), new(2, 0), new(0, 2), new(-1, 1), new(-1, 0.5f)], 1f) },
    };

    [Theory]
    [MemberData(nameof(BadExtrusions))]
    public void Bad_extrusion_input_is_refused_with_a_reason(string expected, Action build)
    {
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException, which Throws
        // would reject.
        var ex = Assert.ThrowsAny<ArgumentException>(build);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void Plane_lies_flat_facing_up_and_spans_its_size()
    {
        var plane = Primitives.Plane(4f, 6f, 2);
        Assert.All(plane.Vertices, v => Assert.Equal(0f, v.Y));
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // The plane is centred on the origin, with the first size along X and the second along Z,
        // so 4 x 6 reaches from (-2, -3) to (2, 3).
        Assert.Equal(new Vector3(-2, 0, -3), plane.BoundsMin);
        Assert.Equal(new Vector3(2, 0, 3), plane.BoundsMax);
        for (var t = 0; t < plane.TriangleCount; t++) Assert.True(plane.FaceNormal(t).Y > 0);
    }
}
