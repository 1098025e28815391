using System.Numerics;
using Groundwork.Platform.Rendering;

namespace Groundwork.Platform.Soil;

/// <summary>
/// A chunk drawn from every <see cref="Step"/>th sample inside but every sample along its border, so its
/// edge is the very polyline its full-detail neighbour draws there: no crack between a coarse chunk and a
/// fine one, whatever the soil does. A coarse cell on the border is a fan from the field sample at its
/// centre to its corners and the border samples between them; one with a side of a single cell (the end
/// of a field whose size is no multiple of the step) keeps its full cells. Every vertex is a field sample
/// with the field's own height and normal, rewritten in place by <see cref="Refresh"/>.
/// </summary>
public sealed class CoarseChunkMesh
{
    // Chunk-local sample (j · samplesX + i) of each vertex, for refreshing in place.
    private readonly int[] _samples;
    private readonly int _samplesX;

    private CoarseChunkMesh(MeshData mesh, int[] samples, int samplesX, int step)
    {
        Mesh = mesh;
        _samples = samples;
        _samplesX = samplesX;
        Step = step;
    }

    public MeshData Mesh { get; }
    public int Step { get; }

    /// <summary>How far (metres, up or down) the field's skipped samples lie from the coarse surface: the most it looks different.</summary>
    public float Error { get; private set; }

    public static CoarseChunkMesh Build(SoilField field, int chunk, int step, string name)
    {
        if (step < 2 || step % 2 != 0) throw new ArgumentOutOfRangeException(nameof(step), $"a coarse chunk takes an even step of 2 or more, got {step}");
        field.Chunks.SampleSpan(chunk, out var column, out var row, out var nx, out var nz);
        var vertexOf = new int[nx * nz];
        Array.Fill(vertexOf, -1);
        var samples = new List<int>();
        var indices = new List<int>();
        var heights = field.Heights;

        int Vertex(int i, int j)
        {
            var s = j * nx + i;
            if (vertexOf[s] < 0)
            {
                vertexOf[s] = samples.Count;
                samples.Add(s);
            }
            return vertexOf[s];
        }

        // Wound so the face points up (the renderer culls the other side).
        void Triangle(int ai, int aj, int bi, int bj, int ci, int cj)
        {
            // The up (y) part of cross(b - a, c - a) on the ground's x, z.
            var up = (bj - aj) * (ci - ai) - (bi - ai) * (cj - aj);
            if (up == 0) return;
            indices.Add(Vertex(ai, aj));
            if (up > 0) { indices.Add(Vertex(bi, bj)); indices.Add(Vertex(ci, cj)); }
            else { indices.Add(Vertex(ci, cj)); indices.Add(Vertex(bi, bj)); }
        }

        var ring = new List<(int I, int J)>();
        for (var j0 = 0; j0 + 1 < nz; j0 += step)
        for (var i0 = 0; i0 + 1 < nx; i0 += step)
        {
            var i1 = Math.Min(i0 + step, nx - 1);
            var j1 = Math.Min(j0 + step, nz - 1);
            bool bottom = j0 == 0, top = j1 == nz - 1, left = i0 == 0, right = i1 == nx - 1;
            if (i1 - i0 < 2 || j1 - j0 < 2)
            {
                // Too narrow to fan: its full cells, split along the full mesh's diagonal.
                for (var j = j0; j < j1; j++)
                for (var i = i0; i < i1; i++)
                {
                    Triangle(i, j, i + 1, j + 1, i + 1, j);
                    Triangle(i, j, i, j + 1, i + 1, j + 1);
                }
                continue;
            }
            if (!bottom && !top && !left && !right)
            {
                Triangle(i0, j0, i1, j1, i1, j0);
                Triangle(i0, j0, i0, j1, i1, j1);
                continue;
            }
            // Round the cell's rim, every sample along a side that is the chunk's border, corners only elsewhere.
            ring.Clear();
            for (var i = i0; i < i1; i += bottom ? 1 : i1 - i0) ring.Add((i, j0));
            for (var j = j0; j < j1; j += right ? 1 : j1 - j0) ring.Add((i1, j));
            for (var i = i1; i > i0; i -= top ? 1 : i1 - i0) ring.Add((i, j1));
            for (var j = j1; j > j0; j -= left ? 1 : j1 - j0) ring.Add((i0, j));
            int oi = (i0 + i1) / 2, oj = (j0 + j1) / 2;
            for (var k = 0; k < ring.Count; k++)
            {
                var (ai, aj) = ring[k];
                var (bi, bj) = ring[(k + 1) % ring.Count];
                Triangle(oi, oj, ai, aj, bi, bj);
            }
        }

        var vertices = new Vector3[samples.Count];
        var normals = new Vector3[samples.Count];
        var uvs = new Vector2[samples.Count];
        for (var v = 0; v < samples.Count; v++)
        {
            int i = column + samples[v] % nx, j = row + samples[v] / nx;
            vertices[v] = heights.SamplePosition(i, j);
            normals[v] = heights.SampleNormal(i, j);
            uvs[v] = new Vector2(vertices[v].X, vertices[v].Z);
        }
        var coarse = new CoarseChunkMesh(new MeshData(name, vertices, normals, uvs, [.. indices]), [.. samples], nx, step);
        coarse.Error = coarse.MeasureError(field, column, row);
        return coarse;
    }

    /// <summary>Rewrites heights and normals from the field (the chunk's layout does not change).</summary>
    public void Refresh(SoilField field, int chunk)
    {
        field.Chunks.SampleSpan(chunk, out var column, out var row, out _, out _);
        var heights = field.Heights;
        var vertices = Mesh.Vertices;
        var normals = Mesh.Normals;
        for (var v = 0; v < _samples.Length; v++)
        {
            int i = column + _samples[v] % _samplesX, j = row + _samples[v] / _samplesX;
            vertices[v].Y = heights[i, j];
            normals[v] = heights.SampleNormal(i, j);
        }
        Mesh.MarkChanged();
        Error = MeasureError(field, column, row);
    }

    // Each triangle against the samples under it, in whole sample steps (exact edge tests).
    private float MeasureError(SoilField field, int column, int row)
    {
        var heights = field.Heights;
        var indices = Mesh.Indices;
        var vertices = Mesh.Vertices;
        var error = 0f;
        for (var t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            int ai = _samples[a] % _samplesX, aj = _samples[a] / _samplesX;
            int bi = _samples[b] % _samplesX, bj = _samples[b] / _samplesX;
            int ci = _samples[c] % _samplesX, cj = _samples[c] / _samplesX;
            var area = (bi - ai) * (cj - aj) - (bj - aj) * (ci - ai);
            for (var j = Math.Min(aj, Math.Min(bj, cj)); j <= Math.Max(aj, Math.Max(bj, cj)); j++)
            for (var i = Math.Min(ai, Math.Min(bi, ci)); i <= Math.Max(ai, Math.Max(bi, ci)); i++)
            {
                // Weights of a, b and c at (i, j), each of area's sign inside the triangle.
                var wa = (bi - i) * (cj - j) - (bj - j) * (ci - i);
                var wb = (ci - i) * (aj - j) - (cj - j) * (ai - i);
                var wc = area - wa - wb;
                if (area > 0 ? wa < 0 || wb < 0 || wc < 0 : wa > 0 || wb > 0 || wc > 0) continue;
                var surface = (wa * vertices[a].Y + wb * vertices[b].Y + wc * vertices[c].Y) / area;
                error = MathF.Max(error, MathF.Abs(heights[column + i, row + j] - surface));
            }
        }
        return error;
    }
}
