using System.Numerics;
using Raylib_cs;

namespace Groundwork.Platform.Rendering.Gpu;

/// <summary>
/// GPU copies of CPU meshes, uploaded on first draw and again after <see cref="MeshData.MarkChanged"/>;
/// a copy not drawn for <see cref="IdleFrames"/> frames is unloaded (meshes of unloaded scenes).
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    public const int IdleFrames = 600;

    private readonly Dictionary<MeshData, (Mesh Mesh, int Version, long LastUsed)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> _stale = [];
    private long _frame;

    public int Count => _meshes.Count;

    public Mesh Get(MeshData data)
    {
        if (_meshes.TryGetValue(data, out var entry))
        {
            if (entry.Version == data.Version)
            {
                if (entry.LastUsed != _frame) _meshes[data] = (entry.Mesh, entry.Version, _frame);
                return entry.Mesh;
            }
            Raylib.UnloadMesh(entry.Mesh);
        }
        var mesh = Upload(data);
        _meshes[data] = (mesh, data.Version, _frame);
        return mesh;
    }

    /// <summary>Advances the frame count and now and then unloads copies that went unused.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (data, entry) in _meshes)
            if (_frame - entry.LastUsed > IdleFrames) _stale.Add(data);
        foreach (var data in _stale)
        {
            Raylib.UnloadMesh(_meshes[data].Mesh);
            _meshes.Remove(data);
        }
        _stale.Clear();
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
        foreach (var (mesh, _, _) in _meshes.Values) Raylib.UnloadMesh(mesh);
        _meshes.Clear();
    }
}
