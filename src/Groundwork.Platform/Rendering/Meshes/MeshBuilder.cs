/*
 * Collects positions, normals and texture coordinates in parallel lists, with triangles as indices
 * into them. Generators add vertices, then pass Triangle the returned indices or ones counted from
 * VertexCount. Indices go unchecked until Build copies the lists into a MeshData, whose
 * constructor rejects one that is out of range.
 */
using System.Numerics;

namespace Groundwork.Platform.Rendering.Meshes;

/// <summary>Growable vertex and index lists the generators fill before freezing a <see cref="MeshData"/>.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _indices = [];

    public int VertexCount => _vertices.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _vertices.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat quad a-b-c-d (around its edge, either direction) facing <paramref name="normal"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var ia = Add(a, normal, uvA);
        var ib = Add(b, normal, uvB);
        var ic = Add(c, normal, uvC);
        var id = Add(d, normal, uvD);
        // The front is where cross(b - a, c - a) points, so corners listed the other way round get
        // both triangles reversed to keep the face towards the normal.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0f)
        {
            Triangle(ia, ib, ic);
            Triangle(ia, ic, id);
        }
        else
        {
            Triangle(ia, ic, ib);
            Triangle(ia, id, ic);
        }
    }

    public MeshData Build(string name) => new(name, [.. _vertices], [.. _normals], [.. _uvs], [.. _indices]);
}
