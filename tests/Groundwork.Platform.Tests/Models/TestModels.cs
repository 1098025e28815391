using System.Numerics;
using Groundwork.Platform.Models;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace Groundwork.Platform.Tests.Models;

/// <summary>Small glTF files written with the library's own writer, in glTF's axes.</summary>
internal static class TestModels
{
    public static readonly Vector4 BaseRed = new(0.5f, 0.25f, 0f, 1f);
    public static readonly Vector3 ArmTranslation = new(1f, 2f, 3f);

    /// <summary>
    /// "Base" (a unit box, red) with a child "Arm" moved, turned 90° about Y and stretched, holding a
    /// bare triangle (no normals, no indices) and a half-transparent box: two primitives.
    /// </summary>
    public static ModelRoot Crane()
    {
        var model = ModelRoot.CreateModel();
        var red = GltfWriter.AddMaterial(model, "red", BaseRed);
        var glass = GltfWriter.AddMaterial(model, "glass", new Vector4(0.2f, 0.4f, 1f, 0.5f));
        var box = model.CreateMesh("box");
        GltfWriter.AddBox(box, red, Vector3.One);
        var arm = model.CreateMesh("arm");
        var bare = GltfWriter.AddTriangles(arm, null, [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [0, 1, 2]);
        bare.SetIndexAccessor(null);
        GltfWriter.AddBox(arm, glass, new Vector3(0.2f), new Vector3(0, 0, 0.5f));

        var scene = model.UseScene("crane");
        var root = scene.CreateNode("Base");
        root.Mesh = box;
        var child = root.CreateNode("Arm");
        child.Mesh = arm;
        child.LocalTransform = new AffineTransform(new Vector3(1f, 2f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), ArmTranslation);
        return model;
    }

    /// <summary>A box with a 4 x 2 picture as its base colour, or the picture given.</summary>
    public static ModelRoot Textured(byte[]? png = null)
    {
        var model = ModelRoot.CreateModel();
        png ??= PngEncoder.Encode(new Groundwork.Platform.Rendering.TextureData("painted", 4, 2, [.. Enumerable.Repeat((byte)200, 4 * 2 * 4)]));
        var material = GltfWriter.AddMaterial(model, "painted", Vector4.One, baseColorPng: png);
        var mesh = model.CreateMesh("box");
        GltfWriter.AddBox(mesh, material, Vector3.One);
        model.UseScene("s").CreateNode("Painted").Mesh = mesh;
        return model;
    }

    /// <summary>A PNG whose header claims <paramref name="width"/> pixels across (the rest is a 4 x 2 picture).</summary>
    public static byte[] PngClaiming(int width)
    {
        var png = PngEncoder.Encode(new Groundwork.Platform.Rendering.TextureData("painted", 4, 2, [.. Enumerable.Repeat((byte)200, 4 * 2 * 4)]));
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        return png;
    }

    /// <summary>Three points drawn as <paramref name="type"/> (lines as two segments).</summary>
    public static ModelRoot Drawn(PrimitiveType type)
    {
        var model = ModelRoot.CreateModel();
        var mesh = model.CreateMesh("wire");
        int[] indices = type == PrimitiveType.LINES ? [0, 1, 1, 2] : [0, 1, 2];
        GltfWriter.AddTriangles(mesh, null, [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], indices).DrawPrimitiveType = type;
        model.UseScene("s").CreateNode("Wire").Mesh = mesh;
        return model;
    }

    /// <summary><paramref name="nodes"/> nodes all drawing one mesh of <paramref name="vertices"/> vertices.</summary>
    public static ModelRoot Repeated(int nodes, int vertices)
    {
        var model = Vertices(vertices);
        var mesh = model.LogicalMeshes[0];
        var scene = model.DefaultScene;
        for (var i = 1; i < nodes; i++) scene.CreateNode($"Copy {i}").Mesh = mesh;
        return model;
    }

    /// <summary>A triangle on a node scaled by -1 in X.</summary>
    public static ModelRoot Mirrored()
    {
        var model = Drawn(PrimitiveType.TRIANGLES);
        model.LogicalNodes[0].LocalTransform = new AffineTransform(new Vector3(-1f, 1f, 1f), Quaternion.Identity, Vector3.Zero);
        return model;
    }

    /// <summary>One mesh of <paramref name="vertices"/> vertices (triangles of the first three).</summary>
    public static ModelRoot Vertices(int vertices)
    {
        var model = ModelRoot.CreateModel();
        var mesh = model.CreateMesh("dense");
        var positions = new Vector3[vertices];
        for (var i = 0; i < vertices; i++) positions[i] = new Vector3(i % 7, i % 5, i % 3);
        GltfWriter.AddTriangles(mesh, null, positions, [0, 1, 2]);
        model.UseScene("s").CreateNode("Dense").Mesh = mesh;
        return model;
    }

    /// <summary>Writes <paramref name="model"/> as <paramref name="relative"/> (.glb, or .gltf with its .bin beside it).</summary>
    public static void Save(ModelRoot model, string contentRoot, string relative)
    {
        var full = Path.Combine(contentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        model.Save(full);
    }
}
