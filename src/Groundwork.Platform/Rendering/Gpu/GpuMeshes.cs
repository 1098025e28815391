using System.Numerics;
using Raylib_cs;

namespace Groundwork.Platform.Rendering.Gpu;

/// <summary>GPU copies of CPU meshes, uploaded on first draw and again after <see cref="MeshData.MarkChanged"/>.</summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly Dictionary<MeshData, (Mesh Mesh, int Version)> _meshes = new(ReferenceEqualityComparer.Instance);

    public int Count => _meshes.Count;

    public Mesh Get(MeshData data)
    {
        if (_meshes.TryGetValue(data, out var entry))
        {
            if (entry.Version == data.Version) return entry.Mesh;
            Raylib.UnloadMesh(entry.Mesh);
        }
        var mesh = Upload(data);
        _meshes[data] = (mesh, data.Version);
        return mesh;
    }

    private static Mesh Upload(MeshData data)
    {
        // Raylib indexes with 16 bits: larger meshes go up unindexed, one vertex per corner.
        var indexed = data.VertexCount <= ushort.MaxValue;
        var count = indexed ? data.VertexCount : data.Indices.Length;
        var mesh = new Mesh(count, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        if (indexed)
        {
            data.Vertices.CopyTo(v);
            data.Normals.CopyTo(n);
            data.Uvs.CopyTo(t);
            mesh.AllocIndices();
            var idx = mesh.IndicesAs<ushort>();
            for (var i = 0; i < data.Indices.Length; i++) idx[i] = (ushort)data.Indices[i];
        }
        else
        {
            for (var i = 0; i < data.Indices.Length; i++)
            {
                var k = data.Indices[i];
                v[i] = data.Vertices[k];
                n[i] = data.Normals[k];
                t[i] = data.Uvs[k];
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes.Values) Raylib.UnloadMesh(mesh);
        _meshes.Clear();
    }
}
