using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Game.Soil;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Soil;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays trench dig as an operator does: swings the boom over the trench line, puts the teeth down
/// where the trench is still above grade, drags the bucket towards the machine along the line at
/// grade until it is full, curls it, lifts, swings over the next of a few points spread along the
/// truck's bed and opens the bucket until it is empty; then back to the trench. Where trucks take turns, a full bucket waits lifted until
/// the next truck stands at the loading spot. Boom and arm angles come from the linkage solver. The
/// bucket's attitudes (mouth towards the machine to dig, up to carry, down to pour) are found once
/// from the bucket's own mouth direction; boom, arm and bucket turn about parallel pins, so an
/// attitude is a sum of the three angles, kept whatever the boom and arm do. Swing angles come
/// from where the boom's plane must pass. Joints and
/// limits from the machine's <see cref="ExcavatorControl"/>, the line, grade and bed from the
/// level's <see cref="TrenchJob"/>, the fill from the <see cref="SoilBucket"/>.
/// </summary>
public sealed class TrenchDigBot : LevelBot
{
    private const float LimitMargin = 2f;
    private const float Tolerance = 0.6f;           // degrees: a joint is there
    private const float FullAt = 8f;                // degrees off at which an axis is at full deflection
    private const float DragStep = 0.2f;            // metres the teeth's target moves along the line each time
    private const float Approach = 0.5f;            // metres above the surface before the teeth go in
    private const float BedClearance = 1.6f;        // metres the teeth stay above the bed's walls' tops (the bucket hangs below them)
    private const float FullShare = 0.95f;
    private const float HandStep = 4f;              // degrees between bucket attitudes tried
    // The dumps go to these shares of the bed's length from its middle, in turn, so the load lies
    // along the bed as a long low heap, not as one cone in its middle.
    private static readonly float[] PourStations = [0f, -0.3f, 0.3f, -0.15f, 0.15f];

    private enum Phase { Plan, Above, Plunge, Drag, Curl, Lift, Swing, OverBed, Dump, Done }

    private readonly float[] _angles = new float[4];
    private ExcavatorControl? _machine;
    private SoilBucket? _bucket;
    private TrenchJob? _job;
    private LinkageSolver? _solver;
    private Node? _upper, _boom, _arm, _hand;
    private (float, float) _boomRange, _armRange, _handRange;
    private float _rest, _mountOffset;
    private float _digAttitude = float.NaN, _carryAttitude, _dumpAttitude;   // boom + arm + bucket angles
    private Phase _phase = Phase.Plan;
    private float _along;                           // metres from the trench's start
    private readonly float[] _goal = new float[4];  // body, boom, arm, hand
    private float _emptySince = -1f;
    private DiggableGround? _bed;                   // the bed being loaded, or the last one
    private int _dumps;

    public override float TimeLimit => 600f;

    public override void Step(BotContext c)
    {
        c.DismissObjectiveCard();
        if (_solver is null && !Setup(c)) return;
        if (float.IsNaN(_digAttitude)) ChooseAttitudes();
        switch (_phase)
        {
            case Phase.Plan:
                if (!FindUndug(out _along))
                {
                    Hold(c);
                    return;
                }
                Aim(TrenchPoint(_along, _job!.ground!.SurfaceY(TrenchPoint(_along, 0f)) + Approach), _digAttitude);
                _phase = Phase.Above;
                break;
            case Phase.Above:
                if (!Servo(c)) return;
                Aim(TrenchPoint(_along, _job!.GradeY), _digAttitude);
                _phase = Phase.Plunge;
                break;
            case Phase.Plunge:
            case Phase.Drag:
                if (_bucket!.Fill >= FullShare * _bucket.capacity || (_phase == Phase.Drag && _along >= Length()))
                {
                    _goal[3] = HandFor(_carryAttitude, _goal[1], _goal[2]);
                    _phase = Phase.Curl;
                    return;
                }
                if (!Servo(c)) return;
                _along = MathF.Min(_along + DragStep, Length());
                Aim(TrenchPoint(_along, _job!.GradeY), _digAttitude);
                _phase = Phase.Drag;
                break;
            case Phase.Curl:
                if (!Servo(c)) return;
                Aim(TrenchPoint(_along, BedTop() + BedClearance), _carryAttitude);
                _phase = Phase.Lift;
                break;
            case Phase.Lift:
                if (!Servo(c)) return;
                // A full truck drives off; the bucket waits up here for the next to stand at the spot.
                if (_job!.LoadingBed is not { } bed)
                {
                    Hold(c);
                    return;
                }
                _bed = bed;
                _goal[0] = BodyAngleFor(PourPoint());
                _phase = Phase.Swing;
                break;
            case Phase.Swing:
                if (!Servo(c)) return;
                Aim(PourPoint() with { Y = BedTop() + BedClearance }, _carryAttitude);
                _phase = Phase.OverBed;
                break;
            case Phase.OverBed:
                if (!Servo(c)) return;
                _goal[3] = HandFor(_dumpAttitude, _goal[1], _goal[2]);
                _emptySince = -1f;
                _phase = Phase.Dump;
                break;
            case Phase.Dump:
                Servo(c);
                if (_bucket!.Fill > 0f || _bucket.IsPouring)
                {
                    _emptySince = -1f;
                    return;
                }
                if (_emptySince < 0f) _emptySince = c.LevelTime;
                if (c.LevelTime - _emptySince < 1f) return;
                _dumps++;
                _goal[3] = HandFor(_carryAttitude, _goal[1], _goal[2]);
                _goal[0] = BodyAngleFor(TrenchPoint(0f, 0f));
                _phase = Phase.Done;
                break;
            case Phase.Done:
                if (!Servo(c)) return;
                _phase = Phase.Plan;
                break;
        }
    }

    private bool Setup(BotContext c)
    {
        if (c.Machine<ExcavatorControl>() is not { body: { Parent: { } turntable } upper, lBow: { Parent: { } boomBase } boom, arm: { } arm, hand: { } hand } machine) return false;
        if (c.LevelRoot.GetComponentInChildren<SoilBucket>() is not { } bucket || c.LevelRoot.GetComponent<TrenchJob>() is not { ground: not null, start: not null, end: not null, } job || job.LoadingBed is not { } bed) return false;
        _bed = bed;
        (_machine, _bucket, _job, _upper, _boom, _arm, _hand) = (machine, bucket, job, upper, boom, arm, hand);
        _boomRange = (machine.minLBow + LimitMargin, machine.maxLBow - LimitMargin);
        _armRange = (machine.minArm + LimitMargin, machine.maxArm - LimitMargin);
        _handRange = (machine.minHand + LimitMargin, machine.maxHand - LimitMargin);
        _rest = (machine.minBody + machine.maxBody) / 2f;
        // The boom swings in a plane beside the slew centre, as far off as its mount sits on the upper structure.
        var mount = boomBase.Parent ?? boomBase;
        _mountOffset = upper.InverseTransformPoint(mount.Position).X;
        var teeth = (bucket.edgeStart + bucket.edgeEnd) * 0.5f;
        _solver = new LinkageSolver(new LinkageModel(turntable, hand, teeth, (upper, EulerAxis.Y), (boom, EulerAxis.Z), (arm, EulerAxis.Z), (hand, EulerAxis.Z)));
        _solver.Model.Current(_goal);
        return true;
    }

    // The bucket's three attitudes, from where its mouth faces with the teeth at the trench's start on grade.
    private void ChooseAttitudes()
    {
        var target = TrenchPoint(0f, _job!.GradeY);
        var towardMachine = _machine!.Node.Position - target;
        towardMachine = Vector3.Normalize(towardMachine with { Y = 0f });
        _angles[0] = BodyAngleFor(target);
        float bestDig = float.MinValue, bestUp = float.MinValue, bestDown = float.MaxValue;
        for (var h = _handRange.Item1; h <= _handRange.Item2; h += HandStep)
        {
            _angles[3] = h;
            if (_solver!.Solve(target, _angles, 1, _boomRange, 2, _armRange, out _angles[1], out _angles[2]) > 0.1f) continue;
            var mouth = MouthDirection();
            var sum = _angles[1] + _angles[2] + h;
            var dig = Vector3.Dot(mouth, towardMachine) + MathF.Min(mouth.Y, 0f) * 2f;
            if (dig > bestDig) (bestDig, _digAttitude) = (dig, sum);
            if (mouth.Y > bestUp) (bestUp, _carryAttitude) = (mouth.Y, sum);
            if (mouth.Y < bestDown) (bestDown, _dumpAttitude) = (mouth.Y, sum);
        }
        if (float.IsNaN(_digAttitude)) _digAttitude = _carryAttitude = _dumpAttitude = _angles[1] + _angles[2] + (_handRange.Item1 + _handRange.Item2) / 2f;
    }

    private Vector3 MouthDirection() => _solver!.Model.ToolDirection(_bucket!.mouth, _bucket.mouthDirection, _angles);

    // Boom and arm angles that put the teeth on a point with the bucket at an attitude, the boom
    // swung to face it. The bucket's angle depends on boom and arm, which depend on where the bucket
    // puts the teeth: a few rounds settle both.
    private void Aim(Vector3 point, float attitude)
    {
        _goal[0] = BodyAngleFor(point);
        _angles[0] = _goal[0];
        _solver!.Model.Current(_angles);
        _angles[0] = _goal[0];
        for (var round = 0; round < 3; round++)
        {
            _angles[3] = HandFor(attitude, _angles[1], _angles[2]);
            _solver.Solve(point, _angles, 1, _boomRange, 2, _armRange, out _angles[1], out _angles[2]);
        }
        (_goal[1], _goal[2], _goal[3]) = (_angles[1], _angles[2], HandFor(attitude, _angles[1], _angles[2]));
    }

    private float HandFor(float attitude, float boom, float arm) => Math.Clamp(attitude - boom - arm, _handRange.Item1, _handRange.Item2);

    private float BodyAngleFor(Vector3 point)
    {
        var local = _machine!.Node.InverseTransformPoint(point);
        var reach = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        var off = reach > MathF.Abs(_mountOffset) ? MathF.Asin(_mountOffset / reach) : 0f;
        return _rest + (MathF.Atan2(local.X, local.Z) - off) * 180f / MathF.PI;
    }

    private bool Servo(BotContext c)
    {
        var body = JointServo.Proportional(c, ExcavatorAxes.Body, _upper!.LocalEulerAngles.Y, _goal[0], FullAt, Tolerance);
        var boom = JointServo.Proportional(c, ExcavatorAxes.Boom, _boom!.LocalEulerAngles.Z, _goal[1], FullAt, Tolerance);
        var arm = JointServo.Proportional(c, ExcavatorAxes.Arm, _arm!.LocalEulerAngles.Z, _goal[2], FullAt, Tolerance);
        var hand = JointServo.Proportional(c, ExcavatorAxes.Bucket, _hand!.LocalEulerAngles.Z, _goal[3], FullAt, Tolerance);
        return body && boom && arm && hand;
    }

    private static void Hold(BotContext c)
    {
        c.SetAxis(ExcavatorAxes.Body, 0f);
        c.SetAxis(ExcavatorAxes.Boom, 0f);
        c.SetAxis(ExcavatorAxes.Arm, 0f);
        c.SetAxis(ExcavatorAxes.Bucket, 0f);
    }

    private float Length()
    {
        var a = _job!.start!.Position;
        var b = _job.end!.Position;
        return Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
    }

    private Vector3 TrenchPoint(float along, float y)
    {
        var a = _job!.start!.Position;
        var b = _job.end!.Position;
        var t = along / MathF.Max(Length(), 1e-3f);
        var p = a + (b - a) * t;
        return p with { Y = y };
    }

    // The first point along the line (from the far end) where the floor still stands above grade.
    private bool FindUndug(out float along)
    {
        var length = Length();
        var cell = _job!.ground!.cellSize;
        for (along = 0f; along <= length; along += cell)
            if (_job.ground.SurfaceY(TrenchPoint(along, 0f)) > _job.GradeY + _job.tolerance * 0.5f) return true;
        along = 0f;
        return false;
    }

    // Where this dump goes: the next station along the bed's length.
    private Vector3 PourPoint() => _bed!.Node.TransformPoint(new Vector3(0f, 0f, PourStations[_dumps % PourStations.Length] * _bed.sizeZ));

    // The tops of the bed's walls stand about a metre over its floor; the soil's own heap may be higher.
    private float BedTop() => MathF.Max(_bed!.Node.Position.Y + 1f, _bed.SurfaceY(PourPoint()));
}
