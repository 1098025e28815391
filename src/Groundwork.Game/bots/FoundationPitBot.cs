using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Game.Soil;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Soil;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays foundation pit as an operator of a compact excavator does: drives up until the pit's far
/// edge lies within the boom's reach, then, bucketful by bucketful, turns on the tracks to face the
/// farthest part of the pit still above its profile (grade on the floor, the angle of repose up the
/// sides), puts the teeth in there and drags them towards the machine along the profile until the
/// bucket is full, curls and lifts it over the height of the bed's walls, turns to the truck at the
/// spot and opens the bucket over the next of a few points spread along the bed, so the load lies
/// as a long low heap; then back to the pit. The compact cannot slew: every turn is on the tracks,
/// in DRIVE, and every joint move in WORK (V switches). Boom and arm angles come from the linkage
/// solver; the bucket's attitudes (mouth towards the machine to dig, up to carry, down to pour) are
/// found once from the bucket's mouth direction and kept as the sum of the three parallel joints'
/// angles. Joints, limits and step from the machine's <see cref="CompactExcavatorControl"/>, the
/// pit, its profile and the bed from the level's <see cref="TrenchJob"/>, the fill from the
/// <see cref="SoilBucket"/>.
/// </summary>
public sealed class FoundationPitBot : LevelBot
{
    private const float LimitMargin = 2f;
    private const float Tolerance = 0.6f;           // a joint is there within this share of its step
    private const float FacingTolerance = 1.5f;     // degrees off the boom's plane
    private const float DragStep = 0.15f;           // metres the teeth's target moves towards the machine each time
    private const float Approach = 0.4f;            // metres above the surface before the teeth go in
    private const float ScanStep = 0.2f;            // metres between the points of the pit looked at for soil left
    private const float MinDigReach = 1.2f;         // metres from the boom's foot: nearer, the bucket would dig under the blade
    private const float ReachMargin = 0.3f;         // the pit's far edge stands this far inside the longest reach
    private const float MaxReachTried = 5f;
    private const float ReachStep = 0.1f;
    private const float Reached = 0.08f;            // metres off its target at which a solved pose counts
    private const float WallClearance = 0.45f;      // the teeth this far over the bed's walls when carrying
    private const float PourClearance = 0.12f;      // and this far when tipped to pour
    private const float FullShare = 0.95f;
    private const float TopUpShare = 0.6f;          // a bucket less full than this at a pass's end digs on before it goes to the skip
    private const float Stray = 0.5f;               // metres off its stand before the machine drives back
    private const float HandStep = 4f;              // degrees between bucket attitudes tried
    private const float WallReach = 0.3f;           // metres beyond a bed's edge a wall may stand
    private const float MinPull = 0.1f;
    private const float SettleTime = 0.8f;          // seconds the bucket is held empty before it leaves the bed
    // The pours go to these shares of the bed's length from its middle, in this order: the middle,
    // the ends, between; so the load lies along the bed, not as a cone in its middle.
    private static readonly float[] PourStations = [0f, -0.3f, 0.3f, -0.15f, 0.15f];

    private enum Phase { Plan, Reposition, FacePit, Above, Plunge, Drag, Curl, Lift, FaceBed, OverBed, Pour, Empty }

    private readonly float[] _angles = new float[3];
    private readonly float[] _goal = new float[3];  // boom, arm, bucket
    private SoilBucket? _bucket;
    private TrenchJob? _job;
    private LinkageSolver? _solver;
    private TrackDriver? _tracks;
    private Node? _mount, _boom, _arm, _hand;
    private (float, float) _boomRange, _armRange, _handRange;
    private float _jointStep;
    private float _digAttitude = float.NaN, _carryAttitude, _pourAttitude;
    private Phase _phase = Phase.Plan;
    private bool _atPit;
    private float _standReach;
    private Vector3 _stand;                         // where the machine stood when it reached the pit
    private Vector3 _digPoint, _dragDirection, _pourPoint;
    private int _pours;
    private float _fillAtPlunge;
    private float _pull;
    private readonly Dictionary<DiggableGround, float> _wallRise = [];
    private float _emptySince = -1f;
    private DiggableGround? _bed;

    public override float TimeLimit => 560f;

    public override void Step(BotContext c)
    {
        c.DismissObjectiveCard();
        if (_solver is null && !Setup(c)) return;
        if (!_atPit)
        {
            DriveUp(c);
            return;
        }
        switch (_phase)
        {
            case Phase.Plan:
                if (!FindUndug(out _digPoint))
                {
                    Hold(c);
                    return;
                }
                _phase = Phase.FacePit;
                break;
            case Phase.Reposition:
                Hold(c, tracksToo: false);
                if (!_tracks!.EnsureMode(c, drive: true) || !_tracks.Approach(c, _stand, _tracks.Machine, 0f)) return;
                _phase = Phase.Plan;
                break;
            case Phase.FacePit:
                if (!Turn(c, _digPoint)) return;
                // Turning on the tracks walks the machine a little each time: back to its stand when it has strayed.
                if (FlatDistance(_tracks!.Machine.Position, _stand) > Stray)
                {
                    _phase = Phase.Reposition;
                    return;
                }
                if (float.IsNaN(_digAttitude)) ChooseAttitudes();
                var flat = _mount!.Position - _digPoint;
                _dragDirection = Vector3.Normalize(flat with { Y = 0f });
                Aim(_digPoint with { Y = _job!.ground!.SurfaceY(_digPoint) + Approach }, _digAttitude);
                _phase = Phase.Above;
                break;
            case Phase.Above:
                if (!Work(c)) return;
                Aim(_digPoint with { Y = _job!.ProfileY(_digPoint) }, _digAttitude);
                _fillAtPlunge = _bucket!.Fill;
                _phase = Phase.Plunge;
                break;
            case Phase.Plunge:
            case Phase.Drag:
                if (!Work(c, moving: true)) return;
                var next = _digPoint + _dragDirection * DragStep;
                var profile = _job!.ProfileY(next);
                var full = _bucket!.Fill >= FullShare * _bucket.capacity;
                if (!full && (float.IsNaN(profile) || FlatDistance(next, _mount!.Position) < MinDigReach) && _bucket.Fill > _fillAtPlunge
                    && _bucket.Fill < TopUpShare * _bucket.capacity)
                {
                    // Out of the pit with the bucket far from full: top it up from the next part still to dig.
                    _phase = Phase.Plan;
                    return;
                }
                if (full || float.IsNaN(profile) || FlatDistance(next, _mount!.Position) < MinDigReach)
                {
                    _goal[2] = HandFor(_carryAttitude, _goal[0], _goal[1]);
                    _phase = Phase.Curl;
                    return;
                }
                _digPoint = next;
                Aim(next with { Y = profile }, _digAttitude);
                _phase = Phase.Drag;
                break;
            case Phase.Curl:
                if (!Work(c)) return;
                Aim(_digPoint with { Y = WallTop() + WallClearance }, _carryAttitude);
                _phase = Phase.Lift;
                break;
            case Phase.Lift:
                if (!Work(c)) return;
                // A full truck drives off; the bucket waits up here for the next to stand at the spot.
                if (_job!.LoadingBed is not { } bed)
                {
                    Hold(c);
                    return;
                }
                _bed = bed;
                _pull = 1f;
                _pourPoint = PourStation();
                _phase = Phase.FaceBed;
                break;
            case Phase.FaceBed:
                if (!Turn(c, _pourPoint)) return;
                // Pulled in towards the bed's middle while the linkage cannot hold the bucket tipped
                // over the station above the walls.
                if (AimPour(_pourPoint) > Reached && _pull > MinPull)
                {
                    _pull *= 0.7f;
                    _pourPoint = PourStation();
                    return;
                }
                Aim(_pourPoint with { Y = WallTop() + WallClearance }, _carryAttitude);
                _phase = Phase.OverBed;
                break;
            case Phase.OverBed:
                if (!Work(c)) return;
                AimPour(_pourPoint);
                _emptySince = -1f;
                _phase = Phase.Pour;
                break;
            case Phase.Pour:
                Work(c);
                if (_bucket!.Fill > 0f || _bucket.IsPouring)
                {
                    _emptySince = -1f;
                    return;
                }
                if (_emptySince < 0f) _emptySince = c.LevelTime;
                if (c.LevelTime - _emptySince < SettleTime) return;
                _pours++;
                Aim(_pourPoint with { Y = WallTop() + WallClearance }, _carryAttitude);
                _phase = Phase.Empty;
                break;
            case Phase.Empty:
                if (!Work(c)) return;
                _phase = Phase.Plan;
                break;
        }
    }

    private bool Setup(BotContext c)
    {
        if (c.Machine<CompactExcavatorControl>() is not { lBow: { Parent: { } mount } boom, arm: { } arm, hand: { } hand } machine) return false;
        if (c.Machine<DriveWorkToggle>() is not { } toggle || machine.GetComponent<VehicleController>() is not { } vehicle) return false;
        if (c.LevelRoot.GetComponentInChildren<SoilBucket>() is not { } bucket || c.LevelRoot.GetComponent<TrenchJob>() is not { ground: not null, start: not null, end: not null } job) return false;
        if ((job.trucks is { beds: [var first, ..] } ? first : job.bed) is not { } bed) return false;
        (_bucket, _job, _mount, _boom, _arm, _hand, _bed) = (bucket, job, mount, boom, arm, hand, bed);
        _pourPoint = bed.Node.Position;
        _tracks = new TrackDriver(toggle, vehicle);
        _jointStep = machine.value.X;
        _boomRange = (machine.minLBow + LimitMargin, machine.maxLBow - LimitMargin);
        _armRange = (machine.minArm + LimitMargin, machine.maxArm - LimitMargin);
        // The bucket's limits watch its small roll, which moves by a hundredth of its curl (see the control's step).
        var curlPerRoll = machine.value.Z != 0f ? machine.value.X / machine.value.Z : 1f;
        _handRange = (machine.minHand * curlPerRoll + LimitMargin, machine.maxHand * curlPerRoll - LimitMargin);
        var teeth = (bucket.edgeStart + bucket.edgeEnd) * 0.5f;
        _solver = new LinkageSolver(new LinkageModel(mount, hand, teeth, (boom, EulerAxis.X), (arm, EulerAxis.X), (hand, EulerAxis.X)));
        _solver.Model.Current(_goal);
        return true;
    }

    // Drive (DRIVE mode) until the pit's far edge lies inside the boom's longest reach, then work.
    private void DriveUp(BotContext c)
    {
        Hold(c, tracksToo: false);
        if (!_tracks!.EnsureMode(c, drive: true)) return;
        var far = _job!.start!.Position;
        if (_standReach <= 0f) _standReach = MathF.Max(LongestReach(_job.ground!.Node.Position.Y) - ReachMargin, MinDigReach);
        if (!_tracks.Approach(c, far, _mount!, _standReach)) return;
        _stand = _tracks.Machine.Position;
        _atPit = true;
    }

    // Turns the machine on its tracks (DRIVE) until the boom's plane passes through the point, then
    // switches back to WORK; true once it faces the point in WORK.
    private bool Turn(BotContext c, Vector3 point)
    {
        if (!_tracks!.Driving)
        {
            if (MathF.Abs(_tracks.Bearing(point, _mount!.Position)) <= FacingTolerance) return true;
            Hold(c);
            _tracks.EnsureMode(c, drive: true);
            return false;
        }
        if (_tracks.Face(c, point, _mount!.Position, FacingTolerance)) _tracks.EnsureMode(c, drive: false);
        return false;
    }

    // Joints to their goals in WORK; true once all are there.
    private bool Work(BotContext c, bool moving = false)
    {
        if (!_tracks!.EnsureMode(c, drive: false)) return false;
        var boom = JointServo.Digital(c, ExcavatorAxes.Boom, _boom!.LocalEulerAngles.X, _goal[0], _jointStep * Tolerance);
        var arm = JointServo.Digital(c, ExcavatorAxes.Arm, _arm!.LocalEulerAngles.X, _goal[1], _jointStep * Tolerance);
        var hand = JointServo.Digital(c, ExcavatorAxes.Bucket, _hand!.LocalEulerAngles.X, _goal[2], CompactExcavatorControl.HandStepScale * _jointStep * Tolerance);
        // While dragging, the bucket's own angle may lag a step: the teeth's height is what matters.
        return boom && arm && (hand || moving);
    }

    private void Hold(BotContext c, bool tracksToo = true)
    {
        if (!tracksToo && _tracks!.Driving)
        {
            c.SetAxis(ExcavatorAxes.Arm, 0f);
            c.SetAxis(ExcavatorAxes.Bucket, 0f);
            return;
        }
        c.SetAxis(ExcavatorAxes.Boom, 0f);
        c.SetAxis(ExcavatorAxes.Arm, 0f);
        c.SetAxis(ExcavatorAxes.Bucket, 0f);
        c.SetAxis(ExcavatorAxes.Body, 0f);
    }

    // The bucket's three attitudes, from where its mouth faces with the teeth on grade as far out as
    // the pit's middle, in the boom's plane (the machine faces the pit).
    private void ChooseAttitudes()
    {
        var forward = Vector3.Normalize(_tracks!.Machine.Forward with { Y = 0f });
        var target = (_mount!.Position + forward * FlatDistance(_job!.PointAt(0.5f, 0f), _mount.Position)) with { Y = _job.GradeY };
        var towardMachine = -forward;
        _solver!.Model.Current(_angles);
        float bestDig = float.MinValue, bestUp = float.MinValue, bestDown = float.MaxValue;
        for (var h = _handRange.Item1; h <= _handRange.Item2; h += HandStep)
        {
            _angles[2] = h;
            if (_solver.Solve(target, _angles, 0, _boomRange, 1, _armRange, out _angles[0], out _angles[1]) > 0.1f) continue;
            var mouth = MouthDirection();
            var sum = _angles[0] + _angles[1] + h;
            var dig = Vector3.Dot(mouth, towardMachine) + MathF.Min(mouth.Y, 0f) * 2f;
            if (dig > bestDig) (bestDig, _digAttitude) = (dig, sum);
            if (mouth.Y > bestUp) (bestUp, _carryAttitude) = (mouth.Y, sum);
        }
        // The mouth's way depends on the sum of the angles alone: the one that faces most nearly
        // down is taken whether or not the teeth could stand on grade so (the pour is high up).
        _solver.Model.Current(_angles);
        for (var sum = -180f; sum < 180f; sum += HandStep)
        {
            _angles[2] = sum - _angles[0] - _angles[1];
            var mouth = MouthDirection();
            if (mouth.Y < bestDown) (bestDown, _pourAttitude) = (mouth.Y, sum);
        }
        if (float.IsNaN(_digAttitude)) _digAttitude = _carryAttitude = _pourAttitude = _angles[0] + _angles[1] + (_handRange.Item1 + _handRange.Item2) / 2f;
    }

    private Vector3 MouthDirection() => _solver!.Model.ToolDirection(_bucket!.mouth, _bucket.mouthDirection, _angles);

    // Boom and arm angles that put the teeth on a point with the bucket at an attitude. The bucket's
    // angle depends on boom and arm, which depend on where the bucket puts the teeth: a few rounds
    // settle both. Returns the distance left to the point.
    private float Aim(Vector3 point, float attitude)
    {
        _solver!.Model.Current(_angles);
        var left = float.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            _angles[2] = HandFor(attitude, _angles[0], _angles[1]);
            left = _solver.Solve(point, _angles, 0, _boomRange, 1, _armRange, out _angles[0], out _angles[1]);
        }
        (_goal[0], _goal[1], _goal[2]) = (_angles[0], _angles[1], HandFor(attitude, _angles[0], _angles[1]));
        return left;
    }

    // Tipped to pour, the soil leaves from the mouth, not the teeth: the teeth go where they put
    // the mouth over the station, just clear of the walls.
    private float AimPour(Vector3 station)
    {
        var point = station with { Y = WallTop() + PourClearance };
        var left = Aim(point, _pourAttitude);
        var model = _solver!.Model;
        var teeth = model.ToolOffset;
        for (var round = 0; round < 2; round++)
        {
            var at = model.ToolPoint(_goal);
            model.ToolOffset = _bucket!.mouth;
            var mouth = model.ToolPoint(_goal);
            model.ToolOffset = teeth;
            left = Aim(point + (at - mouth) with { Y = 0f }, _pourAttitude);
        }
        return left;
    }

    private float HandFor(float attitude, float boom, float arm) => Math.Clamp(Euler.Signed(attitude - boom - arm), _handRange.Item1, _handRange.Item2);

    // The farthest the teeth reach ahead of the boom's foot at a height, the bucket held as it is.
    private float LongestReach(float height)
    {
        var forward = _tracks!.Machine.Forward;
        forward = Vector3.Normalize(forward with { Y = 0f });
        var up = new Vector3(0f, height - _mount!.Position.Y, 0f);
        _solver!.Model.Current(_angles);
        for (var d = MaxReachTried; d > 0f; d -= ReachStep)
            if (_solver.Solve(_mount.Position + forward * d + up, _angles, 0, _boomRange, 1, _armRange, out _, out _) <= Reached) return d;
        return 0f;
    }

    // The part of the pit farthest from the machine whose soil still stands above the profile.
    private bool FindUndug(out Vector3 point)
    {
        var job = _job!;
        point = default;
        var length = job.Length;
        if (length <= 0f) return false;
        var best = -1f;
        var half = job.width * 0.5f;
        for (var along = ScanStep * 0.5f; along < length; along += ScanStep)
        for (var side = -half + ScanStep * 0.5f; side < half; side += ScanStep)
        {
            var p = job.PointAt(along / length, side);
            var profile = job.ProfileY(p);
            if (float.IsNaN(profile) || job.ground!.SurfaceY(p) <= profile + job.tolerance * 0.5f) continue;
            var d = FlatDistance(p, _mount!.Position);
            if (d <= best || d < MinDigReach) continue;
            best = d;
            point = p;
        }
        return best > 0f;
    }

    // The next pour station along the bed's length, pulled in by the share the reach allows.
    private Vector3 PourStation()
    {
        var bed = _bed!;
        var share = PourStations[_pours % PourStations.Length];
        return bed.Node.TransformPoint(new Vector3(0f, 0f, share * _pull * bed.sizeZ));
    }

    // The tops of the bed's walls (or the soil's heap, where higher) in the world.
    private float WallTop() => MathF.Max(_bed!.Node.TransformPoint(new Vector3(0f, WallRise(_bed), 0f)).Y, _bed.SurfaceY(_pourPoint));

    // How far the walls round a bed stand over its floor: the highest top of the vehicle's solid
    // boxes that stand on the bed's edges (its floor and chassis lie below, its cab beyond).
    private float WallRise(DiggableGround bed)
    {
        if (_wallRise.TryGetValue(bed, out var rise)) return rise;
        rise = 0f;
        if (bed.Node.Parent is { } vehicle)
            foreach (var box in vehicle.GetComponentsInChildren<BoxCollider>())
            {
                if (box.isTrigger) continue;
                var centre = bed.Node.InverseTransformPoint(box.Node.TransformPoint(box.center));
                if (MathF.Abs(centre.X) > bed.sizeX * 0.5f + WallReach || MathF.Abs(centre.Z) > bed.sizeZ * 0.5f + WallReach) continue;
                rise = MathF.Max(rise, centre.Y + box.size.Y * 0.5f);
            }
        _wallRise[bed] = rise;
        return rise;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
