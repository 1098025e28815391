namespace Groundwork.Platform.Soil;

/// <summary>
/// The field split into square chunks of <see cref="ChunkCells"/> cells; chunk (cx, cz) owns samples
/// cx·C … cx·C + C (its border samples are shared with the next chunk). Changed samples mark every chunk
/// whose vertices or normals they touch; the mesh and collider redo the dirty ones, then <see cref="Clear"/>.
/// </summary>
public sealed class SoilChunks
{
    private readonly bool[] _dirty;
    private readonly int[] _list;

    public SoilChunks(int columns, int rows, int chunkCells)
    {
        if (chunkCells < 1) throw new ArgumentOutOfRangeException(nameof(chunkCells), $"a chunk needs at least one cell, got {chunkCells}");
        ChunkCells = chunkCells;
        Columns = columns;
        Rows = rows;
        CountX = (columns - 2) / chunkCells + 1;
        CountZ = (rows - 2) / chunkCells + 1;
        _dirty = new bool[CountX * CountZ];
        _list = new int[CountX * CountZ];
    }

    public int ChunkCells { get; }
    public int CountX { get; }
    public int CountZ { get; }
    public int Count => CountX * CountZ;
    private int Columns { get; }
    private int Rows { get; }

    /// <summary>How many chunks are dirty; <see cref="DirtyAt"/> lists them in the order they were marked.</summary>
    public int DirtyCount { get; private set; }

    public int DirtyAt(int index) => _list[index];

    public bool IsDirty(int chunk) => _dirty[chunk];

    /// <summary>First sample column and row of a chunk, and how many samples it spans each way.</summary>
    public void SampleSpan(int chunk, out int column, out int row, out int samplesX, out int samplesZ)
    {
        var cx = chunk % CountX;
        var cz = chunk / CountX;
        column = cx * ChunkCells;
        row = cz * ChunkCells;
        samplesX = Math.Min(ChunkCells, Columns - 1 - column) + 1;
        samplesZ = Math.Min(ChunkCells, Rows - 1 - row) + 1;
    }

    /// <summary>Marks the chunks holding samples i0…i1 × j0…j1 or their neighbours (whose normals change with them).</summary>
    public void MarkSamples(int i0, int j0, int i1, int j1)
    {
        // Sample s sits in chunks (s − 1) / C and s / C; the neighbours s − 1 … s + 1 change with it.
        var cx0 = Math.Max(i0 - 2, 0) / ChunkCells;
        var cz0 = Math.Max(j0 - 2, 0) / ChunkCells;
        var cx1 = Math.Min((i1 + 1) / ChunkCells, CountX - 1);
        var cz1 = Math.Min((j1 + 1) / ChunkCells, CountZ - 1);
        for (var cz = cz0; cz <= cz1; cz++)
        for (var cx = cx0; cx <= cx1; cx++)
        {
            var c = cz * CountX + cx;
            if (_dirty[c]) continue;
            _dirty[c] = true;
            _list[DirtyCount++] = c;
        }
    }

    public void Clear()
    {
        for (var k = 0; k < DirtyCount; k++) _dirty[_list[k]] = false;
        DirtyCount = 0;
    }
}
