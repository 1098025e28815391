using System.Numerics;
using Groundwork.Platform.Rendering;

namespace Groundwork.Platform.Soil;

/// <summary>
/// One drawn mesh per chunk of a <see cref="SoilField"/>, in field-local space, split along the same
/// diagonal as the field's own height sampling. <see cref="Refresh"/> rewrites a chunk's heights and
/// normals in place (no new arrays), so the GPU copy is re-uploaded for that chunk only.
/// A chunk that lies level (one height, every normal straight up) is drawn as one quad over the
/// same corners (<see cref="MeshOf"/>): the same picture, since positions, the ground's
/// coordinates and the normal all vary linearly across it, at 2 triangles instead of 2 per cell
/// (an untouched 20 m field at 0.1 m cells is 80,000 triangles, most of a software rasteriser's frame).
/// </summary>
public sealed class SoilChunkMeshes
{
    private readonly SoilField _field;
    private readonly string _name;
    private readonly MeshData?[] _level;
    // Per chunk and coarse detail (step 2, 4, …), built the first time it is asked for and kept.
    private readonly CoarseChunkMesh?[,] _coarse;

    public SoilChunkMeshes(SoilField field, string name)
    {
        _field = field;
        _name = name;
        Meshes = new MeshData[field.Chunks.Count];
        _level = new MeshData?[Meshes.Length];
        _coarse = new CoarseChunkMesh?[Meshes.Length, CoarseSteps.Length];
        for (var c = 0; c < Meshes.Length; c++)
        {
            Meshes[c] = Build(c, $"{name} chunk {c}");
            _level[c] = LevelForm(c, null);
        }
    }

    /// <summary>Every chunk's full mesh, kept up to date whether it is drawn or not.</summary>
    public MeshData[] Meshes { get; }

    /// <summary>Sample steps of the coarse details: detail d (1 and up) takes every <c>CoarseSteps[d - 1]</c>th sample.</summary>
    public static ReadOnlySpan<int> CoarseSteps => Steps;

    private static readonly int[] Steps = [2, 4];

    /// <summary>How many details a chunk has: the full mesh (0) and the coarse ones.</summary>
    public static int DetailCount => CoarseSteps.Length + 1;

    /// <summary>The sample step of a detail (1 for the full mesh).</summary>
    public static int StepOf(int detail) => detail == 0 ? 1 : CoarseSteps[detail - 1];

    /// <summary>What to draw for a chunk: its quad while it lies level, else its full mesh.</summary>
    public MeshData MeshOf(int chunk) => _level[chunk] ?? Meshes[chunk];

    /// <summary>
    /// What to draw for a chunk at a detail (0 full, then coarser): its quad while it lies level, else
    /// the mesh of that detail, built the first time (a chunk no wider than the step draws the next finer one).
    /// </summary>
    public MeshData MeshOf(int chunk, int detail)
    {
        if (_level[chunk] is { } quad) return quad;
        if (detail <= 0) return Meshes[chunk];
        detail = Math.Min(detail, CoarseSteps.Length);
        if (_coarse[chunk, detail - 1] is { } built) return built.Mesh;
        var step = CoarseSteps[detail - 1];
        _field.Chunks.SampleSpan(chunk, out _, out _, out var nx, out var nz);
        if (nx <= step || nz <= step) return detail > 1 ? MeshOf(chunk, detail - 1) : Meshes[chunk];
        var coarse = CoarseChunkMesh.Build(_field, chunk, step, $"{_name} chunk {chunk} (1 in {step})");
        _coarse[chunk, detail - 1] = coarse;
        return coarse.Mesh;
    }

    /// <summary>How far the drawn surface of a chunk at a detail lies from the field at most (0 for the full mesh and a level quad).</summary>
    public float ErrorOf(int chunk, int detail)
    {
        if (detail <= 0 || _level[chunk] is not null) return 0f;
        detail = Math.Min(detail, CoarseSteps.Length);
        _ = MeshOf(chunk, detail);
        return _coarse[chunk, detail - 1]?.Error ?? ErrorOf(chunk, detail - 1);
    }

    // The chunk as one quad when it lies level, reusing the last one at the same height; null when it does not.
    private MeshData? LevelForm(int chunk, MeshData? last)
    {
        _field.Chunks.SampleSpan(chunk, out var column, out var row, out var nx, out var nz);
        var heights = _field.Heights;
        var height = heights[column, row];
        for (var j = 0; j < nz; j++)
        for (var i = 0; i < nx; i++)
        {
            if (heights[column + i, row + j] != height) return null;
            var n = heights.SampleNormal(column + i, row + j);
            if (n.X != 0f || n.Z != 0f) return null;
        }
        if (last is not null && last.Vertices[0].Y == height) return last;
        Vector3[] corners =
        [
            heights.SamplePosition(column, row), heights.SamplePosition(column + nx - 1, row),
            heights.SamplePosition(column, row + nz - 1), heights.SamplePosition(column + nx - 1, row + nz - 1),
        ];
        Vector2[] uvs = [.. corners.Select(static p => new Vector2(p.X, p.Z))];
        // The full mesh's diagonal: (a, c, b) and (a, d, c) with a, b along the row and d, c the next row.
        return new MeshData($"{_name} chunk {chunk} (level)", corners, [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], uvs, [0, 3, 1, 0, 2, 3]);
    }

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
        for (var d = 0; d < CoarseSteps.Length; d++) _coarse[chunk, d]?.Refresh(_field, chunk);
        _level[chunk] = LevelForm(chunk, _level[chunk]);
    }
}
