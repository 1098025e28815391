using System.Numerics;
using Groundwork.Platform.Rendering.Meshes;

namespace Groundwork.Platform.Soil;

/// <summary>
/// Ground that can be dug: a <see cref="HeightField"/> (centred on the origin, heights in metres) whose
/// samples a cutting edge lowers (<see cref="Cut"/>), that takes soil back as heaps (<see cref="Deposit"/>)
/// and slumps where it is steeper than its angle of repose (<see cref="Slump"/>). Each sample stands for a
/// cell of <see cref="CellArea"/>, so volume is the sum of heights times that area. Changed samples mark
/// their chunks dirty (<see cref="Chunks"/>) so the drawn mesh and the collider redo only those.
/// Nothing here allocates after construction.
/// </summary>
public sealed class SoilField
{
    // A slope pass moves this share of the excess between two samples: a sample can lose soil to all
    // eight neighbours in one pass, so an eighth keeps the sum of its moves within its largest excess.
    private const float SlumpShare = 1f / 8f;
    // Moves smaller than this (metres) do not keep a region awake.
    private const float SettledEpsilon = 1e-5f;

    private readonly float _maxRise;
    private readonly float _maxRiseDiagonal;
    // The region that may still be steeper than the angle of repose (sample indices, inclusive); empty when x0 > x1.
    private int _activeX0, _activeZ0, _activeX1 = -1, _activeZ1 = -1;
    private readonly float[] _before;

    public SoilField(int columns, int rows, float cellSize, float angleOfReposeDegrees, float floorHeight, int chunkCells, float[]? heights = null)
    {
        if (!(angleOfReposeDegrees > 0f && angleOfReposeDegrees < 90f))
            throw new ArgumentOutOfRangeException(nameof(angleOfReposeDegrees), $"the angle of repose must lie between 0 and 90 degrees, got {angleOfReposeDegrees}");
        if (!float.IsFinite(floorHeight)) throw new ArgumentOutOfRangeException(nameof(floorHeight), "the floor height must be a finite number");
        Heights = new HeightField(columns, rows, cellSize, cellSize, heights);
        for (var i = 0; i < Heights.Heights.Length; i++)
            if (Heights.Heights[i] < floorHeight)
                throw new ArgumentException($"height {i} ({Heights.Heights[i]}) lies below the floor ({floorHeight})", nameof(heights));
        AngleOfRepose = angleOfReposeDegrees;
        FloorHeight = floorHeight;
        _maxRise = MathF.Tan(angleOfReposeDegrees * MathF.PI / 180f) * cellSize;
        _maxRiseDiagonal = _maxRise * MathF.Sqrt(2f);
        Chunks = new SoilChunks(columns, rows, chunkCells);
        _before = new float[columns * rows];
    }

    public HeightField Heights { get; }
    public int Columns => Heights.Columns;
    public int Rows => Heights.Rows;
    public float CellSize => Heights.CellSizeX;
    public float CellArea => Heights.CellSizeX * Heights.CellSizeZ;
    public float AngleOfRepose { get; }
    /// <summary>The hard layer under the soil: no cut goes below it.</summary>
    public float FloorHeight { get; }
    public SoilChunks Chunks { get; }

    /// <summary>True while some slope is still steeper than the angle of repose.</summary>
    public bool IsSlumping => _activeX0 <= _activeX1;

    /// <summary>Soil volume above <paramref name="reference"/> over the whole field (m³).</summary>
    public double VolumeAbove(float reference)
    {
        var sum = 0.0;
        foreach (var h in Heights.Heights) sum += h - reference;
        return sum * CellArea;
    }

    /// <summary>
    /// Moves a straight cutting edge from (a0, b0) to (a1, b1) (field-local points) and lowers every
    /// sample it passes over to the edge's height there, never below the floor and never removing more
    /// than <paramref name="maxVolume"/>. Returns the volume cut (m³).
    /// </summary>
    public float Cut(Vector3 a0, Vector3 b0, Vector3 a1, Vector3 b1, float maxVolume) => Sweep(a0, b0, a1, b1, maxVolume, fill: false);

    /// <summary>
    /// The counterpart of <see cref="Cut"/> for a blade carrying soil: moves the edge from (a0, b0) to
    /// (a1, b1) and raises every sample it passes over that lies below the edge up to the edge's height
    /// there, using at most <paramref name="maxVolume"/>. Returns the volume placed (m³).
    /// </summary>
    public float Fill(Vector3 a0, Vector3 b0, Vector3 a1, Vector3 b1, float maxVolume) => Sweep(a0, b0, a1, b1, maxVolume, fill: true);

    private float Sweep(Vector3 a0, Vector3 b0, Vector3 a1, Vector3 b1, float maxVolume, bool fill)
    {
        if (!(maxVolume > 0f)) return 0f;
        // Steps of at most half a cell so a fast pass leaves no ridge between two frames' edges.
        var travel = MathF.Max(Flat(a1 - a0).Length(), Flat(b1 - b0).Length());
        var steps = Math.Clamp((int)MathF.Ceiling(travel / (CellSize * 0.5f)), 1, 256);
        var moved = 0f;
        for (var s = 1; s <= steps && moved < maxVolume; s++)
        {
            var t = (float)s / steps;
            moved += EdgeAt(Vector3.Lerp(a0, a1, t), Vector3.Lerp(b0, b1, t), maxVolume - moved, fill);
        }
        return moved;
    }

    // One position of the edge: every sample within half a cell of it is brought to the edge's
    // height there, lowered (a cut, never below the floor) or raised (a fill), within the budget.
    private float EdgeAt(Vector3 a, Vector3 b, float budget, bool fill)
    {
        var reach = CellSize * 0.5f;
        if (!SampleRange(MathF.Min(a.X, b.X) - reach, MathF.Min(a.Z, b.Z) - reach, MathF.Max(a.X, b.X) + reach, MathF.Max(a.Z, b.Z) + reach,
                out var i0, out var j0, out var i1, out var j1)) return 0f;
        var d = Flat(b - a);
        var lengthSquared = d.LengthSquared();
        var area = CellArea;
        var moved = 0f;
        int ci0 = int.MaxValue, cj0 = int.MaxValue, ci1 = -1, cj1 = -1;
        var h = Heights.Heights;
        for (var j = j0; j <= j1 && moved < budget; j++)
        for (var i = i0; i <= i1; i++)
        {
            var p = Heights.SamplePosition(i, j);
            var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(new Vector2(p.X - a.X, p.Z - a.Z), d) / lengthSquared, 0f, 1f) : 0f;
            var q = new Vector2(a.X + d.X * t, a.Z + d.Y * t);
            if (Vector2.DistanceSquared(q, new Vector2(p.X, p.Z)) > reach * reach) continue;
            var edge = a.Y + (b.Y - a.Y) * t;
            var k = j * Columns + i;
            float change;
            if (fill)
            {
                if (h[k] >= edge) continue;
                change = MathF.Min(edge - h[k], (budget - moved) / area);
                if (change <= 0f) continue;
                h[k] += change;
            }
            else
            {
                var target = MathF.Max(edge, FloorHeight);
                if (h[k] <= target) continue;
                change = MathF.Min(h[k] - target, (budget - moved) / area);
                if (change <= 0f) continue;
                h[k] -= change;
            }
            moved += change * area;
            ci0 = Math.Min(ci0, i); cj0 = Math.Min(cj0, j); ci1 = Math.Max(ci1, i); cj1 = Math.Max(cj1, j);
            if (moved >= budget) break;
        }
        if (ci1 >= 0) Changed(ci0, cj0, ci1, cj1);
        return moved;
    }

    /// <summary>
    /// Adds <paramref name="volume"/> m³ as a heap centred on field-local (x, z) over <paramref name="radius"/>
    /// (a cone; at least the nearest sample). Returns the volume placed: 0 when the point lies off the field.
    /// </summary>
    public float Deposit(float x, float z, float volume, float radius)
    {
        if (!(volume > 0f)) return 0f;
        radius = MathF.Max(radius, CellSize * 0.5f);
        if (!SampleRange(x - radius, z - radius, x + radius, z + radius, out var i0, out var j0, out var i1, out var j1)) return 0f;
        var total = 0f;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var j = j0; j <= j1; j++)
            for (var i = i0; i <= i1; i++)
            {
                var p = Heights.SamplePosition(i, j);
                var w = 1f - MathF.Sqrt((p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z)) / radius;
                if (w <= 0f) continue;
                if (pass == 0) total += w;
                else Heights.Heights[j * Columns + i] += volume * w / (total * CellArea);
            }
            if (pass == 0 && total <= 0f)
            {
                // The heap is narrower than a cell: all of it on the nearest sample.
                var ni = Math.Clamp((int)MathF.Round((x + Heights.SizeX * 0.5f) / CellSize), 0, Columns - 1);
                var nj = Math.Clamp((int)MathF.Round((z + Heights.SizeZ * 0.5f) / CellSize), 0, Rows - 1);
                Heights.Heights[nj * Columns + ni] += volume / CellArea;
                Changed(ni, nj, ni, nj);
                return volume;
            }
        }
        Changed(i0, j0, i1, j1);
        return volume;
    }

    /// <summary>
    /// Runs up to <paramref name="passes"/> sweeps over the region that may be too steep, moving soil from
    /// each sample to any neighbour (diagonals too) it stands above by more than the angle of repose allows.
    /// Every move takes from one sample what it gives the other, so volume is kept. Returns true while unsettled.
    /// </summary>
    public bool Slump(int passes)
    {
        for (var pass = 0; pass < passes && IsSlumping; pass++)
        {
            int x0 = _activeX0, z0 = _activeZ0, x1 = _activeX1, z1 = _activeZ1;
            int mi0 = int.MaxValue, mj0 = int.MaxValue, mi1 = -1, mj1 = -1;
            // Every move is worked out from the heights as the pass found them (copied aside), so soil
            // spreads the same way in every direction and a heap stays round.
            var h = Heights.Heights;
            int cx0 = Math.Max(x0 - 1, 0), cx1 = Math.Min(x1 + 1, Columns - 1), cz1 = Math.Min(z1 + 1, Rows - 1);
            for (var j = z0; j <= cz1; j++)
                Array.Copy(h, j * Columns + cx0, _before, j * Columns + cx0, cx1 - cx0 + 1);
            for (var j = z0; j <= z1; j++)
            for (var i = x0; i <= x1; i++)
            {
                var moved = Settle(i, j, i + 1, j, _maxRise) | Settle(i, j, i, j + 1, _maxRise)
                    | Settle(i, j, i + 1, j + 1, _maxRiseDiagonal) | Settle(i, j, i - 1, j + 1, _maxRiseDiagonal);
                if (!moved) continue;
                mi0 = Math.Min(mi0, i); mj0 = Math.Min(mj0, j); mi1 = Math.Max(mi1, i); mj1 = Math.Max(mj1, j);
            }
            _activeX1 = -1;
            if (mi1 < 0) break;
            // A move touches the sample and its neighbours; those may now be too steep.
            Changed(mi0 - 1, mj0 - 1, mi1 + 1, mj1 + 1);
        }
        return IsSlumping;
    }

    private bool Settle(int i, int j, int ni, int nj, float maxRise)
    {
        if ((uint)ni >= (uint)Columns || (uint)nj >= (uint)Rows) return false;
        var h = Heights.Heights;
        int a = j * Columns + i, b = nj * Columns + ni;
        var rise = _before[a] - _before[b];
        var excess = MathF.Abs(rise) - maxRise;
        if (excess <= SettledEpsilon) return false;
        var move = MathF.CopySign(excess * SlumpShare, rise);
        h[a] -= move;
        h[b] += move;
        return true;
    }

    /// <summary>Takes all the soil away down to the floor (a truck bed tipped out); returns the m³ taken.</summary>
    public double Clear()
    {
        var volume = VolumeAbove(FloorHeight);
        Array.Fill(Heights.Heights, FloorHeight);
        Changed(0, 0, Columns - 1, Rows - 1);
        return volume;
    }

    /// <summary>Call after writing <see cref="Heights"/> directly: marks chunks dirty and wakes the slope check there.</summary>
    public void Changed(int i0, int j0, int i1, int j1)
    {
        i0 = Math.Max(i0, 0); j0 = Math.Max(j0, 0);
        i1 = Math.Min(i1, Columns - 1); j1 = Math.Min(j1, Rows - 1);
        if (i0 > i1 || j0 > j1) return;
        Chunks.MarkSamples(i0, j0, i1, j1);
        // Neighbours of a changed sample may now be too steep against it.
        int x0 = Math.Max(i0 - 1, 0), z0 = Math.Max(j0 - 1, 0), x1 = Math.Min(i1 + 1, Columns - 1), z1 = Math.Min(j1 + 1, Rows - 1);
        if (!IsSlumping)
        {
            _activeX0 = x0; _activeZ0 = z0; _activeX1 = x1; _activeZ1 = z1;
            return;
        }
        _activeX0 = Math.Min(_activeX0, x0); _activeZ0 = Math.Min(_activeZ0, z0);
        _activeX1 = Math.Max(_activeX1, x1); _activeZ1 = Math.Max(_activeZ1, z1);
    }

    /// <summary>Height at field-local (x, z) on the drawn triangles, clamped to the edge of the field.</summary>
    public float HeightAt(float x, float z) => Heights.SampleHeight(x, z);

    /// <summary>True when field-local (x, z) lies over the field.</summary>
    public bool Contains(float x, float z) => MathF.Abs(x) <= Heights.SizeX * 0.5f && MathF.Abs(z) <= Heights.SizeZ * 0.5f;

    private bool SampleRange(float minX, float minZ, float maxX, float maxZ, out int i0, out int j0, out int i1, out int j1)
    {
        var ox = Heights.SizeX * 0.5f;
        var oz = Heights.SizeZ * 0.5f;
        i0 = Math.Max((int)MathF.Ceiling((minX + ox) / CellSize), 0);
        j0 = Math.Max((int)MathF.Ceiling((minZ + oz) / CellSize), 0);
        i1 = Math.Min((int)MathF.Floor((maxX + ox) / CellSize), Columns - 1);
        j1 = Math.Min((int)MathF.Floor((maxZ + oz) / CellSize), Rows - 1);
        return i0 <= i1 && j0 <= j1;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
