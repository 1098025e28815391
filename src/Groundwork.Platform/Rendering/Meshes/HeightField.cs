using System.Numerics;

namespace Groundwork.Platform.Rendering.Meshes;

/// <summary>
/// A grid of heights centred on the origin in X and Z: <see cref="Columns"/> samples along X,
/// <see cref="Rows"/> along Z, <c>Heights[row * Columns + column]</c>. Each cell is split along
/// the diagonal from (column, row) to (column + 1, row + 1); height sampling follows those same
/// triangles, so a collider built from <see cref="ToMesh"/> agrees with <see cref="SampleHeight"/>.
/// </summary>
public sealed class HeightField
{
    public HeightField(int columns, int rows, float cellSizeX, float cellSizeZ, float[]? heights = null)
    {
        if (columns < 2 || rows < 2) throw new ArgumentOutOfRangeException(nameof(columns), $"a height field needs at least 2 x 2 samples, got {columns} x {rows}");
        Primitives.RequirePositive(cellSizeX, nameof(cellSizeX));
        Primitives.RequirePositive(cellSizeZ, nameof(cellSizeZ));
        heights ??= new float[columns * rows];
        if (heights.Length != columns * rows)
            throw new ArgumentException($"a {columns} x {rows} height field needs {columns * rows} heights, got {heights.Length}", nameof(heights));
        for (var i = 0; i < heights.Length; i++)
            if (!float.IsFinite(heights[i])) throw new ArgumentException($"height {i} (column {i % columns}, row {i / columns}) is not a finite number", nameof(heights));
        Columns = columns;
        Rows = rows;
        CellSizeX = cellSizeX;
        CellSizeZ = cellSizeZ;
        Heights = heights;
    }

    public int Columns { get; }
    public int Rows { get; }
    public float CellSizeX { get; }
    public float CellSizeZ { get; }
    public float[] Heights { get; }

    public float SizeX => (Columns - 1) * CellSizeX;
    public float SizeZ => (Rows - 1) * CellSizeZ;

    public float this[int column, int row]
    {
        get => Heights[row * Columns + column];
        set => Heights[row * Columns + column] = value;
    }

    /// <summary>Local position of sample (column, row).</summary>
    public Vector3 SamplePosition(int column, int row) =>
        new(column * CellSizeX - SizeX * 0.5f, this[column, row], row * CellSizeZ - SizeZ * 0.5f);

    /// <summary>Height of the surface at local (x, z); false outside the grid.</summary>
    public bool TrySampleHeight(float x, float z, out float height)
    {
        var gx = (x + SizeX * 0.5f) / CellSizeX;
        var gz = (z + SizeZ * 0.5f) / CellSizeZ;
        if (!(gx >= 0f && gz >= 0f && gx <= Columns - 1 && gz <= Rows - 1))
        {
            height = 0f;
            return false;
        }
        height = Interpolate(gx, gz);
        return true;
    }

    /// <summary>Height at local (x, z), clamped to the edge of the grid outside it.</summary>
    public float SampleHeight(float x, float z)
    {
        var gx = Math.Clamp((x + SizeX * 0.5f) / CellSizeX, 0f, Columns - 1);
        var gz = Math.Clamp((z + SizeZ * 0.5f) / CellSizeZ, 0f, Rows - 1);
        return Interpolate(gx, gz);
    }

    private float Interpolate(float gx, float gz)
    {
        var cx = Math.Min((int)gx, Columns - 2);
        var cz = Math.Min((int)gz, Rows - 2);
        var fx = gx - cx;
        var fz = gz - cz;
        var a = this[cx, cz];
        var b = this[cx + 1, cz];
        var c = this[cx + 1, cz + 1];
        var d = this[cx, cz + 1];
        return fx >= fz
            ? a + fx * (b - a) + fz * (c - b)
            : a + fz * (d - a) + fx * (c - d);
    }

    /// <summary>Surface normal at sample (column, row) from central differences.</summary>
    public Vector3 SampleNormal(int column, int row)
    {
        var l = this[Math.Max(column - 1, 0), row];
        var r = this[Math.Min(column + 1, Columns - 1), row];
        var dn = this[column, Math.Max(row - 1, 0)];
        var up = this[column, Math.Min(row + 1, Rows - 1)];
        var spanX = (Math.Min(column + 1, Columns - 1) - Math.Max(column - 1, 0)) * CellSizeX;
        var spanZ = (Math.Min(row + 1, Rows - 1) - Math.Max(row - 1, 0)) * CellSizeZ;
        return Vector3.Normalize(new Vector3(-(r - l) / spanX, 1f, -(up - dn) / spanZ));
    }

    public MeshData ToMesh(string name = "terrain")
    {
        var vertices = new Vector3[Columns * Rows];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        for (var row = 0; row < Rows; row++)
        for (var col = 0; col < Columns; col++)
        {
            var i = row * Columns + col;
            vertices[i] = SamplePosition(col, row);
            normals[i] = SampleNormal(col, row);
            uvs[i] = new Vector2((float)col / (Columns - 1), (float)row / (Rows - 1));
        }
        var indices = new int[(Columns - 1) * (Rows - 1) * 6];
        var k = 0;
        for (var row = 0; row + 1 < Rows; row++)
        for (var col = 0; col + 1 < Columns; col++)
        {
            var a = row * Columns + col;
            var b = a + 1;
            var d = a + Columns;
            var c = d + 1;
            // (a, c, b) and (a, d, c) face +Y.
            indices[k++] = a; indices[k++] = c; indices[k++] = b;
            indices[k++] = a; indices[k++] = d; indices[k++] = c;
        }
        return new MeshData(name, vertices, normals, uvs, indices);
    }
}
