/*
 * Checks the import of glTF models named in level data: geometry, materials, textures, caching,
 * physics colliders and error messages. The tests write scenes and models into a ContentFolder,
 * load or check them, and then look at the nodes or errors that come out.
 * AssertPlacedLikeTheSource is the geometric check: it reads the same model through SharpGLTF and
 * compares corners and facing with the imported meshes. BadModels pairs a way of spoiling a file
 * or path with the message expected for it, using the helpers at the end.
 */
using System.Numerics;
using Groundwork.Platform.Models;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Tests.Content;
using SharpGLTF.Schema2;
using Node = Groundwork.Platform.Scene.Node;

namespace Groundwork.Platform.Tests.Models;

public class GltfModelTests
{
    /// <summary>
    /// The imported axes differ from glTF's in the sign of X; this turns a source position into the
    /// expected one.
    /// </summary>
    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>
    /// modelJson is pasted in as raw JSON, so a caller can pass a path string with its quotes, an
    /// object, or something invalid. The crane file is there in each case, and the caller disposes
    /// the folder.
    /// </summary>
    private static ContentFolder WithCrane(string modelJson = "\"models/crane.glb\"")
    {
        var content = new ContentFolder().Scene("S", $$"""{ "nodes": [ { "name": "Holder", "model": {{modelJson}} } ] }""");
        TestModels.Save(TestModels.Crane(), content.Root, "models/crane.glb");
        return content;
    }

    [Fact]
    public void A_model_named_in_level_data_brings_its_hierarchy_meshes_and_colours_in_our_axes()
    {
        using var content = WithCrane();
        var holder = Assert.Single(content.Load("S"));
        var baseNode = holder.Find("Base")!;
        var arm = holder.Find("Base/Arm")!;

        Assert.Equal(24, baseNode.GetComponent<MeshFilter>()!.mesh!.VertexCount);
        // glTF colours are linear; ours are the values shown.
        Assert.Equal("#BC8900FF", baseNode.GetComponent<MeshRenderer>()!.material!.color.ToHex());
        // X carries the flipped sign, while the scale below stays positive: the mirroring is done
        // in positions and vertices, not by a negative scale.
        Assert.Equal(new Vector3(-1f, 2f, 3f), arm.LocalPosition);
        AssertClose(new Vector3(1f, 2f, 1f), arm.LocalScale);
        // Two primitives: one child each. The bare triangle got flat normals, one per corner.
        var triangle = arm.Find("Arm 0")!.GetComponent<MeshFilter>()!.mesh!;
        Assert.Equal(3, triangle.VertexCount);
        var glass = arm.Find("Arm 1")!.GetComponent<MeshRenderer>()!.material!;
        Assert.True(glass.IsTransparent);
        Assert.Equal(0.5f, glass.alpha, 3);

        // Every vertex sits where glTF puts it, mirrored in X, and every triangle still faces out.
        var source = TestModels.Crane();
        AssertPlacedLikeTheSource(source.LogicalNodes.Single(n => n.Name == "Base"), baseNode);
        var sourceArm = source.LogicalNodes.Single(n => n.Name == "Arm");
        AssertPlacedLikeTheSource(sourceArm, arm.Find("Arm 0")!, primitive: 0);
        AssertPlacedLikeTheSource(sourceArm, arm.Find("Arm 1")!, primitive: 1);
    }

    [Fact]
    public void A_base_colour_picture_comes_along_still_encoded_with_its_size_read_from_its_header()
    {
        using var content = new ContentFolder().Scene("S", """{ "nodes": [ { "name": "Holder", "model": "models/painted.gltf" } ] }""");
        TestModels.Save(TestModels.Textured(), content.Root, "models/painted.gltf");

        var texture = content.Load("S")[0].Find("Painted")!.GetComponent<MeshRenderer>()!.material!.texture!;
        Assert.Equal((4, 2, ".png"), (texture.Width, texture.Height, texture.EncodedExtension));
        // The picture was saved beside the .gltf as a file of its own, and equal bytes show it was
        // not encoded again.
        Assert.Equal(File.ReadAllBytes(Directory.GetFiles(Path.Combine(content.Root, "models"), "*.png").Single()), texture.Encoded);
    }

    /// <summary>
    /// Compares triangle corners in world space, then the facing of each triangle. primitive picks
    /// the part of the source mesh that ours was made from.
    /// </summary>
    private static void AssertPlacedLikeTheSource(SharpGLTF.Schema2.Node source, Node ours, int primitive = 0)
    {
        var prim = source.Mesh.Primitives[primitive];
        var positions = prim.GetVertexAccessor("POSITION").AsVector3Array();
        // Without an index accessor the vertices are drawn in order, so the indices are 0, 1, 2
        // and so on.
        var indices = prim.GetIndexAccessor() is null ? [.. Enumerable.Range(0, positions.Count)] : prim.GetIndices().Select(i => (int)i).ToArray();
        var mesh = ours.GetComponent<MeshFilter>()!.mesh!;
        // The world matrix comes first and the mirror last, because the mirror applies to world
        // space. Both lists are sorted since the import may store corners in another order; what
        // must match is the set of points with their repeats.
        var expected = indices.Select(i => Vector3.Transform(Vector3.Transform(positions[i], source.WorldMatrix), MirrorX)).Order(VectorOrder).ToList();
        var got = mesh.Indices.Select(i => ours.TransformPoint(mesh.Vertices[i])).Order(VectorOrder).ToList();
        Assert.Equal(expected.Count, got.Count);
        for (var i = 0; i < got.Count; i++) AssertClose(expected[i], got[i]);

        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = ours.TransformPoint(mesh.Vertices[mesh.Indices[t * 3]]);
            var b = ours.TransformPoint(mesh.Vertices[mesh.Indices[t * 3 + 1]]);
            var c = ours.TransformPoint(mesh.Vertices[mesh.Indices[t * 3 + 2]]);
            // Mirroring in X reverses the winding, so the import has to swap corners. Take
            // (0,0,0), (1,0,0), (0,1,0) with normal +Z: the cross product is +Z. Mirrored without
            // a swap, the second corner is (-1,0,0), the product is -Z, and the dot with the
            // normal is -1, which fails here.
            var face = Vector3.Cross(b - a, c - a);
            var normal = Vector3.Normalize(ours.TransformVector(mesh.Normals[mesh.Indices[t * 3]]));
            Assert.True(Vector3.Dot(face, normal) > 0, $"triangle {t} of {ours.Name} faces away from its normal");
            // The boxes are convex: each face points away from their middle, so nothing is inside out.
            if (mesh.VertexCount > 3) Assert.True(Vector3.Dot(normal, a - ours.TransformPoint(mesh.BoundsCenter)) > 0, $"triangle {t} of {ours.Name} faces inwards");
        }
    }

    /// <summary>
    /// Sorts by X, then Y, then Z, rounded to three decimals so that float noise in X does not
    /// decide the order before Y and Z are looked at.
    /// </summary>
    private static readonly Comparer<Vector3> VectorOrder = Comparer<Vector3>.Create((p, q) =>
        (MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3)).CompareTo((MathF.Round(q.X, 3), MathF.Round(q.Y, 3), MathF.Round(q.Z, 3))));

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_model_is_read_once_and_its_meshes_shared_until_the_file_changes()
    {
        using var content = WithCrane();
        var first = content.Load("S")[0].Find("Base")!.GetComponent<MeshFilter>()!.mesh;
        var second = content.Load("S")[0].Find("Base")!.GetComponent<MeshFilter>()!.mesh;
        Assert.Same(first, second);

        var file = Path.Combine(content.Root, "models/crane.glb");
        TestModels.Save(TestModels.Drawn(PrimitiveType.TRIANGLES), content.Root, "models/crane.glb");
        // Moves the write time five seconds on, so the change shows even if both saves fall within
        // one tick of the file system's clock.
        File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddSeconds(5));
        var holder = content.Load("S")[0];
        // The new file has a node Wire and no Base, so these two checks tell a fresh read from the
        // cached model.
        Assert.Null(holder.Find("Base"));
        Assert.NotNull(holder.Find("Wire"));
    }

    [Fact]
    public void The_physics_collides_with_a_model_as_hulls_or_as_its_triangles()
    {
        foreach (var kind in new[] { "Convex", "Mesh" })
        {
            using var content = WithCrane($$"""{ "file": "models/crane.glb", "collider": "{{kind}}" }""");
            var host = new Hosting.HeadlessHost { FrameDelta = 0.02f };
            var holder = content.Load("S")[0];
            holder.IsStatic = true;
            host.Add(holder);
            host.Frames(2);

            // The base box spans y -0.5..0.5; the arm's pieces are elsewhere.
            Assert.True(host.Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit), kind);
            // The ray starts at y 5 and goes straight down, so the first thing it meets is the top
            // of the base box at 0.5.
            Assert.Equal(0.5f, hit.Point.Y, 3);
            Assert.Equal("Base", hit.Node.Name);
        }
    }

    /// <summary>
    /// Each row is a case name, an action that prepares the content folder, the model path used in
    /// the scene, and text the error must contain. Rows with an empty action need no file: the path
    /// itself is refused or leads nowhere. File size, vertices per mesh and mesh count go one past
    /// their limits; the total is exceeded by 20 meshes of 30,000 vertices, 600,000 together.
    /// </summary>
    public static TheoryData<string, Action<string>, string, string> BadModels => new()
    {
        { "missing buffer", root => { TestModels.Save(TestModels.Crane(), root, "models/m.gltf"); File.Delete(Path.Combine(root, "models/m.bin")); },
            "models/m.gltf", "missing buffer or picture 'm.bin' (expected beside the model file)" },
        { "truncated .glb", root => { TestModels.Save(TestModels.Crane(), root, "models/m.glb"); Truncate(Path.Combine(root, "models/m.glb")); },
            "models/m.glb", "not a readable glTF 2.0 file:" },
        { "not glTF at all", root => File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(root, "models")).FullName, "m.glb"), "hello"),
            "models/m.glb", "not a readable glTF 2.0 file:" },
        { "missing file", _ => { }, "models/none.glb", "file not found" },
        { "oversized file", root => Sparse(Path.Combine(root, "models/m.glb"), ModelLimits.MaxFileBytes + 1),
            "models/m.glb", $"the file is {ModelLimits.MaxFileBytes + 1} bytes; a model file may have at most {ModelLimits.MaxFileBytes}" },
        { "link leading out", root => LinkOutside(root, "models/m.glb"), "models/m.glb", "leads outside the content folder (through a symbolic link)" },
        { "escape with ..", _ => { }, "models/../../outside.glb", "'..' and names starting with '.' cannot leave the content folder" },
        { "absolute path", _ => { }, "/tmp/outside.glb", "must be a relative path with '/'" },
        { "another format", _ => { }, "models/m.obj", "is not a glTF model; expected a path ending in .glb or .gltf" },
        { "buffer outside", root => { TestModels.Save(TestModels.Crane(), root, "models/m.gltf"); Rewrite(Path.Combine(root, "models/m.gltf"), "\"m.bin\"", "\"../../secret.bin\""); },
            "models/m.gltf", "buffer or picture '../../secret.bin' must be names of letters" },
        { "lines", root => TestModels.Save(TestModels.Drawn(PrimitiveType.LINES), root, "models/m.glb"),
            "models/m.glb", "mesh 'wire' primitive 0 is drawn as LINES; only TRIANGLES are imported" },
        { "triangle strip", root => TestModels.Save(TestModels.Drawn(PrimitiveType.TRIANGLE_STRIP), root, "models/m.glb"),
            "models/m.glb", "mesh 'wire' primitive 0 is drawn as TRIANGLE_STRIP; only TRIANGLES are imported" },
        { "too many vertices", root => TestModels.Save(TestModels.Vertices(ModelLimits.MaxVerticesPerMesh + 1), root, "models/m.glb"),
            "models/m.glb", $"mesh 'dense' primitive 0 has {ModelLimits.MaxVerticesPerMesh + 1} vertices; one mesh may have at most {ModelLimits.MaxVerticesPerMesh}" },
        { "too many meshes", root => TestModels.Save(TestModels.Repeated(ModelLimits.MaxMeshes + 1, 3), root, "models/m.glb"),
            "models/m.glb", $"{ModelLimits.MaxMeshes + 1} meshes (primitives); a model may have at most {ModelLimits.MaxMeshes}" },
        { "too many vertices in all", root => TestModels.Save(TestModels.Repeated(20, 30_000), root, "models/m.glb"),
            "models/m.glb", $"600000 vertices; a model may have at most {ModelLimits.MaxVertices}" },
        { "mirrored node", root => TestModels.Save(TestModels.Mirrored(), root, "models/m.glb"),
            "models/m.glb", "node 'Wire': it is mirrored (a negative scale)" },
        { "huge picture", root => TestModels.Save(TestModels.Textured(TestModels.PngClaiming(40_000)), root, "models/m.glb"),
            "models/m.glb", "material 'painted': its base colour picture: picture 40000x2 is larger than the 2048x2048 limit" },
        { "missing picture", root => { TestModels.Save(TestModels.Textured(), root, "models/m.gltf"); File.Delete(Directory.GetFiles(Path.Combine(root, "models"), "*.png").Single()); },
            "models/m.gltf", "missing buffer or picture" },
    };

    [Theory]
    [MemberData(nameof(BadModels))]
    public void A_bad_model_is_a_located_level_data_error_saying_what(string _, Action<string> make, string reference, string expected)
    {
        // The model entry stands on the third line, which is the 3 in the expected location below.
        using var content = new ContentFolder().Scene("S", $$"""
            {
              "nodes": [
                { "name": "Holder", "model": "{{reference}}" }
              ]
            }
            """);
        make(content.Root);

        // Single also fails on a follow-up error, so one bad model must give one message.
        var error = Assert.Single(content.Errors("S"));
        Assert.StartsWith($"scenes/S.scene.json:3: $.nodes[0].model: model '{reference}': ", error.ToString());
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// The crane file is good here, so the entry itself is at fault. A wrong value or unknown key
    /// is located at that key; a missing "file", or a number in place of a path or object, at the
    /// whole entry.
    /// </summary>
    [Theory]
    [InlineData("""{ "file": "models/crane.glb", "collider": "Cube" }""", "$.nodes[0].model.collider", "expected a model collider: \"None\", \"Convex\", \"Mesh\", got")]
    [InlineData("""{ "collider": "Mesh" }""", "$.nodes[0].model", "a model needs \"file\"")]
    [InlineData("""{ "file": "models/crane.glb", "colider": "Mesh" }""", "$.nodes[0].model.colider", "unknown key 'colider' in a model; did you mean 'collider'?")]
    [InlineData("""42""", "$.nodes[0].model", "expected a model path like")]
    public void A_model_entry_written_wrong_says_where_and_what(string modelJson, string path, string expected)
    {
        using var content = WithCrane(modelJson);

        var error = Assert.Single(content.Errors("S"));
        Assert.Equal(path, error.JsonPath);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Check_reads_every_model_file_once_whether_or_not_a_level_names_it()
    {
        using var content = new ContentFolder()
            .Scene("S", """{ "nodes": [ { "name": "Holder", "model": "models/named.glb" } ] }""")
            .File("models/unused.glb", "not a model")
            .File("models/named.glb", "not one either");

        // Sorted so that the models/ error comes before the scenes/ one and the indexes below are
        // fixed.
        var errors = Groundwork.Platform.Content.ContentChecker.CheckAll(content.Root, content.Registry, content.Layers).Select(e => e.ToString()).Order().ToList();

        // Two, not three: named.glb is reported through the level that names it and not again as a
        // file.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("models/unused.glb: not a readable glTF 2.0 file", errors[0]);
        Assert.StartsWith("scenes/S.scene.json:1: $.nodes[0].model: model 'models/named.glb': not a readable glTF 2.0 file", errors[1]);
    }

    // Sparse: the size is there without writing it.
    private static void Sparse(string file, long length)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var stream = File.Create(file);
        stream.SetLength(length);
    }

    private static void LinkOutside(string root, string relative)
    {
        var outside = Path.Combine(Path.GetTempPath(), "gw-outside-" + Guid.NewGuid().ToString("N") + ".glb");
        // A valid model, so the link's target outside the folder is the one reason left to refuse
        // it.
        TestModels.Save(TestModels.Crane(), Path.GetDirectoryName(outside)!, Path.GetFileName(outside));
        var link = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        File.CreateSymbolicLink(link, outside);
    }

    private static void Truncate(string file)
    {
        var bytes = File.ReadAllBytes(file);
        // Half the bytes remain while the .glb header still states the full length.
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
    }

    /// <summary>
    /// The caller includes the quotes in from, so just the whole JSON string is replaced.
    /// </summary>
    private static void Rewrite(string file, string from, string to) => File.WriteAllText(file, File.ReadAllText(file).Replace(from, to));
}
