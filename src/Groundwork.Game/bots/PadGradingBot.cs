using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Game.Soil;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays the pad grading as a dozer driver does: splits the pad into overlapping lanes a blade wide,
/// and for each one lines up south of the pad, lowers the blade's edge to grade (the read-out's figure:
/// the edge against the pad's grade) and holds it there while pushing north across the mound and
/// into the hollow, then backs off the lane with the blade up (the rest of the wedge stays at the
/// lane's end) and lines up on the next. Lanes are repeated until the pad is done. Everything comes
/// from the pad's job, the blade's soil and the dozer's controls.
/// </summary>
public sealed class PadGradingBot : LevelBot
{
    private const float LaneOverlap = 0.75f;     // lane spacing as a share of the blade's edge
    private const float SideMargin = 0.2f;       // blade ends kept this far inside the pad's sides (m)
    private const float StartBack = 4f;          // the dozer lines up this far south of the pad (m)
    private const float BackOffExtra = 3f;       // and backs off this much further (m)
    private const float EndMargin = 0.3f;        // the wedge's front stops this short of the pad's far side (m)
    private const float LookAhead = 4f;          // m ahead on the lane's line that the dozer steers for
    private const float PushSpeed = 1.2f;
    private const float ApproachGain = 0.8f;     // m/s wanted per metre left to a lane's start
    private const float CreepSpeed = 0.4f;
    private const float Stopped = 0.1f;          // m/s
    private const float TravelSpeed = 2.2f;
    private const float ReverseThrottle = 0.6f;
    private const float FaceTolerance = 2f;      // degrees
    private const float FullSteerBearing = 20f;  // degrees of bearing that call for full steer when facing
    private const float MinSteer = 0.3f;
    private const float StillTurn = 0.02f;       // rad/s
    private const float LineUpReach = 0.6f;      // m from a lane's start that counts as there
    private const float HoldBand = 0.25f;        // share of the pad's tolerance the edge may wander from its mark

    private enum Phase { LineUp, Face, Push, BackOff }

    private BullDozerControls? _controls;
    private VehicleController? _vehicle;
    private RigidBody? _body;
    private BladeSoil? _blade;
    private PadJob? _job;
    private Driver? _traveller, _pusher;
    private float[] _lanes = [];
    private int _lane;
    private Phase _phase;

    public override float TimeLimit => 240f;

    public override void Step(BotContext c)
    {
        c.DismissObjectiveCard();
        if (!LookUp(c) || c.Mission is not { allow: true })
        {
            if (_vehicle is not null) _traveller!.Stop(c);
            return;
        }
        var dozer = _vehicle!.Node;
        var job = _job!;
        var pad = job.pad!;
        var x = _lanes[_lane];
        var start = pad.TransformPoint(new Vector3(x, 0f, -job.sizeZ * 0.5f - StartBack));
        var along = pad.InverseTransformPoint(dozer.Position).Z;
        // Steering for a point on the lane's line a few metres ahead keeps the dozer on it.
        var onLine = pad.TransformPoint(new Vector3(x, 0f, MathF.Min(along + LookAhead, job.sizeZ * 0.5f)));
        switch (_phase)
        {
            case Phase.LineUp:
                HoldEdge(c, Carry);
                var left = Driver.Distance(dozer, start);
                if (left < LineUpReach)
                {
                    _traveller!.Stop(c);
                    if (MathF.Abs(_vehicle.forwardSpeed) < Stopped) _phase = Phase.Face;
                }
                else _traveller!.Toward(c, dozer, start, Math.Clamp(left * ApproachGain, CreepSpeed, TravelSpeed));
                break;
            case Phase.Face:
                HoldEdge(c, Carry);
                if (Face(c, dozer, onLine)) _phase = Phase.Push;
                break;
            case Phase.Push:
                HoldEdge(c, job.GradeY);
                var front = pad.InverseTransformPoint(_blade!.EdgeMiddle).Z + _blade.wedgeLength;
                _pusher!.Toward(c, dozer, onLine, PushSpeed);
                if (front >= job.sizeZ * 0.5f - EndMargin) _phase = Phase.BackOff;
                break;
            case Phase.BackOff:
                HoldEdge(c, Carry);
                c.SetAxis(_vehicle.brakeAxis, 0f);
                c.SetAxis(_vehicle.steerAxis, 0f);
                c.SetAxis(_vehicle.throttleAxis, -ReverseThrottle);
                if (along <= -job.sizeZ * 0.5f - StartBack - BackOffExtra)
                {
                    _lane = (_lane + 1) % _lanes.Length;
                    _phase = Phase.LineUp;
                }
                break;
        }
    }

    // Clear of the ground by twice the height that leaves the wedge behind.
    private float Carry => _job!.GradeY + 2f * _blade!.liftClear;

    // Steps the lift joint towards an edge height: the lift axis's positive side (I) lifts the blade.
    private void HoldEdge(BotContext c, float y)
    {
        var off = _blade!.EdgeMiddle.Y - y;
        var band = _job!.tolerance * HoldBand;
        c.SetAxis(BullDozerControls.ArmAxis, off > band ? -1f : off < -band ? 1f : 0f);
    }

    // Turns on the spot until the point lies ahead; true once it does and the turn has died away.
    private bool Face(BotContext c, Node dozer, Vector3 point)
    {
        var bearing = Driver.Bearing(dozer, point);
        c.SetAxis(_vehicle!.throttleAxis, 0f);
        c.SetAxis(_vehicle.brakeAxis, 0f);
        if (MathF.Abs(bearing) <= FaceTolerance)
        {
            c.SetAxis(_vehicle.steerAxis, 0f);
            return MathF.Abs(_body?.angularVelocity.Y ?? 0f) < StillTurn;
        }
        // Tracks need a push to turn at all; the last degrees are taken slowly.
        var steer = Math.Clamp(bearing / FullSteerBearing, -1f, 1f);
        c.SetAxis(_vehicle.steerAxis, MathF.Abs(steer) < MinSteer ? MathF.CopySign(MinSteer, steer) : steer);
        return false;
    }

    private bool LookUp(BotContext c)
    {
        if (_job is not null) return true;
        _controls = c.Machine<BullDozerControls>();
        _vehicle = _controls?.GetComponent<VehicleController>();
        _body = _controls?.GetComponent<RigidBody>();
        _blade = c.Machine<BladeSoil>();
        _job = c.Machine<PadJob>();
        if (_controls is null || _vehicle is null || _blade is null || _job?.pad is null)
        {
            _job = null;
            return false;
        }
        var edge = Vector3.Distance(_blade.edgeStart, _blade.edgeEnd);
        var half = MathF.Max(_job.sizeX * 0.5f - edge * 0.5f - SideMargin, 0f);
        var count = Math.Max(1, (int)MathF.Ceiling(2f * half / (edge * LaneOverlap)) + 1);
        _lanes = new float[count];
        for (var k = 0; k < count; k++) _lanes[k] = count == 1 ? 0f : -half + 2f * half * k / (count - 1);
        _traveller = new Driver(_vehicle.throttleAxis, _vehicle.steerAxis, _vehicle.brakeAxis) { TurnOnTheSpotAngle = 40f };
        _pusher = new Driver(_vehicle.throttleAxis, _vehicle.steerAxis, _vehicle.brakeAxis);
        return true;
    }
}
