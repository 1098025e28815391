using System.Numerics;
using Groundwork.Platform.Rendering;

namespace Groundwork.Platform.Soil;

/// <summary>
/// One drawn mesh per chunk of a <see cref="SoilField"/>, in field-local space, split along the same
/// diagonal as the field's own height sampling. <see cref="Refresh"/> rewrites a chunk's heights and
/// normals in place (no new arrays), so the GPU copy is re-uploaded for that chunk only.
/// </summary>
public sealed class SoilChunkMeshes
{
    private readonly SoilField _field;

    public SoilChunkMeshes(SoilField field, string name)
    {
        _field = field;
        Meshes = new MeshData[field.Chunks.Count];
        for (var c = 0; c < Meshes.Length; c++) Meshes[c] = Build(c, $"{name} chunk {c}");
    }

    public MeshData[] Meshes { get; }

    private MeshData Build(int chunk, string name)
    {
        _field.Chunks.SampleSpan(chunk, out var column, out var row, out var nx, out var nz);
        var vertices = new Vector3[nx * nz];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        var heights = _field.Heights;
        for (var j = 0; j < nz; j++)
        for (var i = 0; i < nx; i++)
        {
            vertices[j * nx + i] = heights.SamplePosition(column + i, row + j);
            normals[j * nx + i] = heights.SampleNormal(column + i, row + j);
            // Ground texture repeats once a metre, whatever the chunk.
            uvs[j * nx + i] = new Vector2(vertices[j * nx + i].X, vertices[j * nx + i].Z);
        }
        var indices = new int[(nx - 1) * (nz - 1) * 6];
        var k = 0;
        for (var j = 0; j + 1 < nz; j++)
        for (var i = 0; i + 1 < nx; i++)
        {
            var a = j * nx + i;
            var b = a + 1;
            var d = a + nx;
            var c = d + 1;
            indices[k++] = a; indices[k++] = c; indices[k++] = b;
            indices[k++] = a; indices[k++] = d; indices[k++] = c;
        }
        return new MeshData(name, vertices, normals, uvs, indices);
    }

    public void Refresh(int chunk)
    {
        _field.Chunks.SampleSpan(chunk, out var column, out var row, out var nx, out var nz);
        var mesh = Meshes[chunk];
        var heights = _field.Heights;
        for (var j = 0; j < nz; j++)
        for (var i = 0; i < nx; i++)
        {
            mesh.Vertices[j * nx + i].Y = heights[column + i, row + j];
            mesh.Normals[j * nx + i] = heights.SampleNormal(column + i, row + j);
        }
        mesh.MarkChanged();
    }
}
