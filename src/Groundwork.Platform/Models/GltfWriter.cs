using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;

namespace Groundwork.Platform.Models;

/// <summary>
/// Writes meshes into a glTF model with the library's own document API, in glTF's axes
/// (right-handed, front on +Z, counter-clockwise fronts): the generator of the shipped models and
/// the tests make their files with it.
/// </summary>
public static class GltfWriter
{
    /// <summary>A material of base colour <paramref name="linearColor"/> (glTF colours are linear), with a picture when <paramref name="baseColorPng"/> is given.</summary>
    public static SharpGLTF.Schema2.Material AddMaterial(ModelRoot model, string name, Vector4 linearColor, float metallic = 0f, float roughness = 1f, byte[]? baseColorPng = null)
    {
        var material = model.CreateMaterial(name);
        material.InitializePBRMetallicRoughness();
        var baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.Color = linearColor;
        if (baseColorPng is not null)
        {
            var image = model.UseImage(new SharpGLTF.Memory.MemoryImage(baseColorPng));
            image.Name = name + " picture";
            baseColor.SetTexture(0, image);
        }
        var pbr = material.FindChannel("MetallicRoughness")!.Value;
        pbr.SetFactor("MetallicFactor", metallic);
        pbr.SetFactor("RoughnessFactor", roughness);
        if (linearColor.W < 1f) material.Alpha = AlphaMode.BLEND;
        return material;
    }

    /// <summary>Adds one triangle primitive to <paramref name="mesh"/>; normals and UVs may be left out.</summary>
    public static MeshPrimitive AddTriangles(Mesh mesh, SharpGLTF.Schema2.Material? material, Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        var model = mesh.LogicalParent;
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", Vertices(model, positions, DimensionType.VEC3));
        if (normals is not null) primitive.SetVertexAccessor("NORMAL", Vertices(model, normals, DimensionType.VEC3));
        if (uvs is not null) primitive.SetVertexAccessor("TEXCOORD_0", Vertices(model, uvs, DimensionType.VEC2));
        var indexBytes = MemoryMarshal.AsBytes(indices.AsSpan()).ToArray();
        var indexAccessor = model.CreateAccessor();
        indexAccessor.SetIndexData(model.UseBufferView(indexBytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(indexAccessor);
        primitive.DrawPrimitiveType = PrimitiveType.TRIANGLES;
        primitive.Material = material;
        return primitive;
    }

    private static Accessor Vertices<T>(ModelRoot model, T[] values, DimensionType dimensions) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(values.AsSpan()).ToArray();
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER), 0, values.Length, new SharpGLTF.Memory.AttributeFormat(dimensions));
        return accessor;
    }

    /// <summary>An axis-aligned box of <paramref name="size"/> centred on <paramref name="center"/>, with a normal and UVs per face.</summary>
    public static MeshPrimitive AddBox(Mesh mesh, SharpGLTF.Schema2.Material? material, Vector3 size, Vector3 center = default)
    {
        var half = size / 2f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // u and v span the face so that u × v = n: counter-clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : new Vector3(n.Z, 0, -n.X);
            var v = Vector3.Cross(n, u);
            var start = positions.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add(center + (n + u * a + v * b) * half);
                normals.Add(n);
                uvs.Add(new Vector2((a + 1f) / 2f, (1f - b) / 2f));
            }
            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        return AddTriangles(mesh, material, [.. positions], [.. indices], [.. normals], [.. uvs]);
    }
}
