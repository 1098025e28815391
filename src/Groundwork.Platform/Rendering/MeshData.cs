using System.Numerics;

namespace Groundwork.Platform.Rendering;

/// <summary>
/// A triangle mesh kept on the CPU (headless code and physics colliders read it; the window
/// uploads it to the GPU on first draw). A triangle's front is the side its
/// cross(b - a, c - a) points to; generators make that the outside.
/// </summary>
public sealed class MeshData
{
    public MeshData(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException($"mesh '{name}': {vertices.Length} vertices but {normals.Length} normals and {uvs.Length} uvs");
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': index count {indices.Length} is not a multiple of 3");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"mesh '{name}': index {i} outside 0..{vertices.Length - 1}");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>
    /// The same surface as a unit mesh stretched by <see cref="UnitScale"/> (generated boxes and
    /// untextured cylinders of any size then share one instanced draw per material); null when the
    /// mesh has no such form or has been edited.
    /// </summary>
    public MeshData? UnitForm => Version == _unitVersion ? _unitForm : null;

    /// <summary>Scale that turns <see cref="UnitForm"/> into this mesh.</summary>
    public Vector3 UnitScale { get; private set; } = Vector3.One;

    /// <summary>The unit form's texture coordinates match this mesh's (only then may a textured material use it).</summary>
    public bool UnitFormKeepsUvs { get; private set; }

    private MeshData? _unitForm;
    private int _unitVersion = -1;

    internal void SetUnitForm(MeshData unit, Vector3 scale, bool keepsUvs)
    {
        _unitForm = unit;
        _unitVersion = Version;
        UnitScale = scale;
        UnitFormKeepsUvs = keepsUvs;
    }

    /// <summary>Raised by <see cref="MarkChanged"/>; the GPU copy is re-uploaded when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>The geometric (unnormalised) normal of triangle <paramref name="triangle"/>.</summary>
    public Vector3 FaceNormal(int triangle)
    {
        var a = Vertices[Indices[triangle * 3]];
        var b = Vertices[Indices[triangle * 3 + 1]];
        var c = Vertices[Indices[triangle * 3 + 2]];
        return Vector3.Cross(b - a, c - a);
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
