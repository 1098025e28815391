using System.Numerics;
using Groundwork.Game.Missions;
using Groundwork.Game.Shell;
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Soil;

namespace Groundwork.Game.Soil;

/// <summary>
/// A pad graded to a height: the rectangle <see cref="sizeX"/> × <see cref="sizeZ"/> centred on
/// <see cref="pad"/> (its axes), on the <see cref="ground"/>, is to lie <see cref="height"/> above the
/// ground's untouched surface, within <see cref="tolerance"/>. When the level starts, the parts of the
/// pad that stand above that (the high side) and below it (the low side) are noted; each share of
/// <see cref="requiredShare"/> of the high side brought to grade is a step of <see cref="cutObjective"/>,
/// of the low side one of <see cref="fillObjective"/> (as many shares as the objective has steps; work
/// done early counts once its objective comes up). Every <see cref="spillFault"/> m³ the <see cref="blade"/>
/// puts down outside the pad counts a spill fault.
/// </summary>
public sealed class PadJob : Component
{
    private const int CheckEvery = 10;              // physics steps between checks of the pad

    public DiggableGround? ground;
    public Node? pad;
    [Measured(Measure.Size)]
    public float sizeX = 10f;
    [Measured(Measure.Size)]
    public float sizeZ = 10f;
    [Measured(Measure.Height)]
    public float height;
    [Measured(Measure.Size)]
    public float tolerance = 0.05f;
    public float requiredShare = 0.85f;
    public BladeSoil? blade;
    public float spillFault = 0.25f;
    public int cutObjective;
    public int fillObjective = 1;

    // Field-local (x, z) of the samples inside the pad, the high ones first, then the low, then the rest.
    private Vector2[] _samples = [];
    private int _high, _low;
    private float _gradeLocal;
    private int _steps;
    private int _cutReported, _fillReported;
    private double _outside;

    /// <summary>World height the pad is graded to.</summary>
    public float GradeY => (ground?.Node.Position.Y ?? 0f) + height;

    /// <summary>Shares (0–1) of the high side, of the low side and of the whole pad within tolerance, at the last check.</summary>
    public float CutShare { get; private set; }
    public float FillShare { get; private set; }
    public float PadShare { get; private set; }

    /// <summary>m³ the blade has put down outside the pad.</summary>
    public double PushedOutside => _outside;

    /// <summary>True when a world point lies over the pad.</summary>
    public bool Over(Vector3 point)
    {
        if (pad is null) return false;
        var p = pad.InverseTransformPoint(point);
        return MathF.Abs(p.X) <= sizeX * 0.5f && MathF.Abs(p.Z) <= sizeZ * 0.5f;
    }

    protected override void Start()
    {
        if (blade is not null) blade.Placed = OnPlaced;
        if (ground is null || pad is null) return;
        var field = ground.Field;
        _gradeLocal = ground.ToField(new Vector3(pad.Position.X, GradeY, pad.Position.Z)).Y;
        var high = new List<Vector2>();
        var low = new List<Vector2>();
        var level = new List<Vector2>();
        for (var j = 0; j < field.Rows; j++)
        for (var i = 0; i < field.Columns; i++)
        {
            var local = field.Heights.SamplePosition(i, j);
            if (!Over(ground.Node.TransformPoint(local))) continue;
            var off = field.Heights.Heights[j * field.Columns + i] - _gradeLocal;
            (off > tolerance ? high : off < -tolerance ? low : level).Add(new Vector2(local.X, local.Z));
        }
        (_high, _low) = (high.Count, low.Count);
        _samples = [.. high, .. low, .. level];
        CheckPad();
    }

    protected override void FixedUpdate()
    {
        if (ground is null || ++_steps % CheckEvery != 0) return;
        CheckPad();
        var mission = Node.GetComponentInParent<MissionAI>();
        if (mission is null || !mission.allow) return;
        if (mission.index == cutObjective && _cutReported < StepsReached(CutShare, StepsOf(mission, cutObjective)))
        {
            _cutReported++;
            mission.MissionDone();
        }
        else if (mission.index == fillObjective && _fillReported < StepsReached(FillShare, StepsOf(mission, fillObjective)))
        {
            _fillReported++;
            mission.MissionDone();
        }
    }

    private int StepsReached(float share, int steps) =>
        steps <= 0 ? 0 : Math.Min(steps, (int)(share / (requiredShare / steps) + 1e-4f));

    private static int StepsOf(MissionAI mission, int objective) =>
        objective >= 0 && objective < mission.objective.Length ? mission.objective[objective].count : 0;

    private void CheckPad()
    {
        var field = ground!.Field;
        int cut = 0, fill = 0, rest = 0;
        for (var k = 0; k < _samples.Length; k++)
        {
            var s = _samples[k];
            if (MathF.Abs(field.HeightAt(s.X, s.Y) - _gradeLocal) > tolerance) continue;
            if (k < _high) cut++;
            else if (k < _high + _low) fill++;
            else rest++;
        }
        CutShare = _high > 0 ? (float)cut / _high : 1f;
        FillShare = _low > 0 ? (float)fill / _low : 1f;
        PadShare = _samples.Length > 0 ? (float)(cut + fill + rest) / _samples.Length : 1f;
    }

    private void OnPlaced(Vector3 point, float volume)
    {
        if (Over(point) || !(spillFault > 0f)) return;
        var before = (int)(_outside / spillFault);
        _outside += volume;
        if ((int)(_outside / spillFault) > before) LevelRun.instance?.CountFault(FaultKind.Spill, blade!.Node);
    }
}
