using System.Numerics;
using Groundwork.Game.Missions;
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Soil;

namespace Groundwork.Game.Soil;

/// <summary>
/// A trench dug to a profile and its soil loaded: the trench runs from <see cref="start"/> to
/// <see cref="end"/> (pegs on the <see cref="ground"/>), <see cref="width"/> wide, its floor
/// <see cref="depth"/> below the untouched surface. It is split into as many sections as objective
/// <see cref="trenchObjective"/> has steps; one is done when most of its floor (the middle of its
/// width: the walls slump in at the sides) lies within <see cref="tolerance"/> of grade. Each
/// section done is one step. The trench's ends are battered (soil stands no steeper than its angle
/// of repose), so the floor is checked only from a batter's run inside the pegs. A pit is the same
/// job area, short and wide, with <see cref="batteredSides"/>: its sides slope like its ends, so its
/// floor is checked a batter's run inside every edge. Each share of <see cref="loadTarget"/> m³ in the <see cref="bed"/> one
/// step of <see cref="loadObjective"/> (soil loaded early counts once that objective comes up); with
/// <see cref="trucks"/> the soil counted is all that the trucks have taken.
/// </summary>
public sealed class TrenchJob : Component
{
    // Share of a section's floor that must lie on grade, and of the width that is checked.
    private const float OnGradeShare = 0.85f;
    private const float CheckedWidth = 0.6f;
    private const int CheckEvery = 10;              // physics steps between profile checks

    public DiggableGround? ground;
    public Node? start;
    public Node? end;
    [Measured(Measure.Size)]
    public float width = 1.2f;
    [Measured(Measure.Size)]
    public float depth = 0.6f;
    [Measured(Measure.Size)]
    public float tolerance = 0.08f;
    /// <summary>The sides slope at the angle of repose too (a pit), not only the ends (a trench).</summary>
    public bool batteredSides;
    public DiggableGround? bed;
    /// <summary>Trucks taking turns to be loaded, in place of a single <see cref="bed"/>.</summary>
    public TruckCycle? trucks;
    public float loadTarget = 2f;
    public int trenchObjective;
    public int loadObjective = 1;

    private int _steps;
    private int _sectionsDone;
    private int _trenchReported;
    private int _loadReported;

    public int SectionsDone => _sectionsDone;

    /// <summary>m³ of soil in the bed above its floor.</summary>
    public float Loaded => trucks is not null ? trucks.Loaded : bed is null ? 0f : (float)bed.Field.VolumeAbove(bed.Field.FloorHeight);

    /// <summary>The bed to load now: the truck's at the spot (null while none stands there), or the single bed.</summary>
    public DiggableGround? LoadingBed => trucks is not null ? trucks.ReadyBed : bed;

    /// <summary>World height of the trench floor.</summary>
    public float GradeY => (ground?.Node.Position.Y ?? 0f) - depth;

    /// <summary>Run of the battered ends (and sides) on the plan: the depth over the slope of the angle of repose.</summary>
    public float Batter => ground is null ? 0f : depth / MathF.Tan(ground.Field.AngleOfRepose * MathF.PI / 180f);

    /// <summary>Length of the job area from <see cref="start"/> to <see cref="end"/> on the plan.</summary>
    public float Length => start is null || end is null ? 0f
        : Vector2.Distance(new Vector2(start.Position.X, start.Position.Z), new Vector2(end.Position.X, end.Position.Z));

    /// <summary>
    /// Where the job's profile puts the ground at a world point: grade on the floor, rising at the
    /// angle of repose up the battered ends (and sides) to the untouched surface at the edges; NaN off the job area.
    /// </summary>
    public float ProfileY(Vector3 point)
    {
        if (ground is null || start is null || end is null) return float.NaN;
        Along(point, out var t, out var side);
        var length = Length;
        var inside = MathF.Min(t * length, (1f - t) * length);
        if (batteredSides) inside = MathF.Min(inside, width * 0.5f - MathF.Abs(side));
        if (inside < 0f || MathF.Abs(side) > width * 0.5f) return float.NaN;
        var top = ground.Node.Position.Y;
        return MathF.Max(GradeY, top - inside * MathF.Tan(ground.Field.AngleOfRepose * MathF.PI / 180f));
    }

    /// <summary>World point at a share <paramref name="t"/> of the way from start to end, <paramref name="side"/> metres to its right.</summary>
    public Vector3 PointAt(float t, float side)
    {
        var a = start!.Position;
        var b = end!.Position;
        var dir = Vector3.Normalize(new Vector3(b.X - a.X, 0f, b.Z - a.Z));
        var across = new Vector3(dir.Z, 0f, -dir.X);
        return a + (b - a) * t + across * side;
    }

    /// <summary>True when a world point lies over the trench's footprint.</summary>
    public bool Over(Vector3 point)
    {
        if (start is null || end is null) return false;
        Along(point, out var t, out var side);
        return t is >= 0f and <= 1f && MathF.Abs(side) <= width * 0.5f;
    }

    // A job area no longer (or, with battered sides, no wider) than its two batters has no floor to
    // check: none of its sections could ever be done. Level data like that is reported, once.
    protected override void Start()
    {
        if (ground is null || start is null || end is null) return;
        var run = 2f * Batter;
        var fault = Length <= run ? $"it is {Length:0.00} m long"
            : batteredSides && width <= run ? $"it is {width:0.00} m wide"
            : null;
        if (fault is not null)
            Engine?.Log.Warn($"TrenchJob on {Node.Path}: {fault}, no more than its two batters ({run:0.00} m at a depth of {depth} m): its floor can never be on grade.");
    }

    protected override void FixedUpdate()
    {
        if (ground is null || start is null || end is null || ++_steps % CheckEvery != 0) return;
        var mission = Node.GetComponentInParent<MissionAI>();
        if (mission is null) return;
        _sectionsDone = CountSectionsDone(StepsOf(mission, trenchObjective));
        if (!mission.allow) return;
        var loadSteps = StepsOf(mission, loadObjective);
        if (mission.index == trenchObjective && _trenchReported < _sectionsDone)
        {
            _trenchReported++;
            mission.MissionDone();
        }
        else if (mission.index == loadObjective && loadSteps > 0 && _loadReported < Math.Min(loadSteps, (int)(Loaded / (loadTarget / loadSteps) + 1e-4f)))
        {
            _loadReported++;
            mission.MissionDone();
        }
    }

    private static int StepsOf(MissionAI mission, int objective) =>
        objective >= 0 && objective < mission.objective.Length ? mission.objective[objective].count : 0;

    private int CountSectionsDone(int sections)
    {
        var field = ground!.Field;
        var a = start!.Position;
        var b = end!.Position;
        var length = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        var done = 0;
        var cell = field.CellSize;
        var batter = Batter;
        var halfChecked = batteredSides ? width * 0.5f - batter : width * CheckedWidth * 0.5f;
        for (var s = 0; s < sections; s++)
        {
            int total = 0, onGrade = 0;
            for (var along = s * length / sections + cell * 0.5f; along < (s + 1) * length / sections; along += cell)
            for (var across = -halfChecked; across <= halfChecked + 1e-4f; across += cell)
            {
                if (along < batter || along > length - batter) continue;
                var p = PointAt(along / length, across);
                total++;
                if (MathF.Abs(ground.SurfaceY(p) - GradeY) <= tolerance) onGrade++;
            }
            if (total > 0 && onGrade >= OnGradeShare * total) done++;
        }
        return done;
    }

    private void Along(Vector3 point, out float t, out float side)
    {
        var a = start!.Position;
        var b = end!.Position;
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        var p = new Vector2(point.X - a.X, point.Z - a.Z);
        var lengthSquared = d.LengthSquared();
        t = lengthSquared > 0f ? Vector2.Dot(p, d) / lengthSquared : 0f;
        var dir = lengthSquared > 0f ? d / MathF.Sqrt(lengthSquared) : Vector2.UnitX;
        side = p.X * dir.Y - p.Y * dir.X;
    }
}
