using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Game.Missions;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays the rock drilling: for each drill point in turn, drives so that the bit comes to a stop
/// just short of the mark, lowers the boom until the bit bores in, holds it there until the hole
/// is made and raises the boom again; then drives to the parking spot. It reads the points, the
/// bit and the boom's axis and limits from the level's DrillSite and the machine's Driller.
/// </summary>
public sealed class RockDrillingBot : LevelBot
{
    private const float StopShort = 0.12f;
    private const float CruiseSpeed = 2.0f;
    private const float CreepSpeed = 0.45f;
    private const float MissedSide = 0.3f;
    private const float TurnOnTheSpot = 40f;
    private const float BackOffSeconds = 3f;
    private const float HoldPatience = 0.4f;

    private enum Phase { Drive, Lower, Hold, Raise }

    private Driller? _driller;
    private DrillSite? _site;
    private DrillPoint[]? _points;
    private VehicleController? _vehicle;
    private Driver? _driver;
    private Node? _park;
    private Vector3 _bitLocal;
    private float _restPitch;
    private float _backOffUntil;
    private float _lastDrilled, _lastProgressAt;
    private bool _backOffAfterRaise;
    private DrillPoint? _working;
    private Phase _phase;

    public override float TimeLimit => 170f;

    public override void Step(BotContext c)
    {
        c.DismissObjectiveCard();
        if (!LookUp(c)) return;
        var machine = _driller!.Node;
        if (c.LevelTime < _backOffUntil)
        {
            Drive(c, -0.6f);
            return;
        }
        if (c.ObjectiveIndex == 1 && _park!.ActiveSelf)
        {
            Boom(c, 0);
            _driver!.Toward(c, machine, _park.Position, CruiseSpeed);
            return;
        }
        if (_phase == Phase.Drive) _working = Current();
        if (_working is null || c.ObjectiveIndex != 0 && _phase == Phase.Drive)
        {
            Boom(c, 0);
            _driver!.Stop(c);
            return;
        }
        switch (_phase)
        {
            case Phase.Drive: DriveTo(c, machine, _working.Node.Position); break;
            case Phase.Lower: Lower(c, _working); break;
            case Phase.Hold: Hold(c, _working); break;
            case Phase.Raise: Raise(c); break;
        }
    }

    private void DriveTo(BotContext c, Node machine, Vector3 mark)
    {
        // Where the mark lies from the bit, in the machine's frame (x right, z ahead).
        var bit = machine.TransformPoint(_bitLocal);
        var ahead = Vector3.Dot(mark - bit, machine.Forward);
        var side = Vector3.Dot(mark - bit, machine.Right);
        if (ahead <= StopShort)
        {
            _driver!.Stop(c);
            if (MathF.Abs(side) > MissedSide || ahead < -0.4f) _backOffUntil = c.LevelTime + BackOffSeconds;
            else if (MathF.Abs(_vehicle!.forwardSpeed) < 0.05f) _phase = Phase.Lower;
            return;
        }
        // Steer the machine's centre line so that the bit, off to one side of it, runs over the mark.
        var aim = mark - machine.Right * _bitLocal.X;
        var speed = Math.Clamp(CreepSpeed + 0.5f * (ahead - StopShort), CreepSpeed, CruiseSpeed);
        _driver!.Toward(c, machine, aim, speed);
    }

    private void Lower(BotContext c, DrillPoint point)
    {
        _driver!.Stop(c);
        if (!_driller!.canControll) return; // the site hands the boom over once the machine stands
        if (point.drilledTime > _lastDrilled)
        {
            Boom(c, 0);
            (_lastDrilled, _lastProgressAt) = (point.drilledTime, c.LevelTime);
            _phase = Phase.Hold;
            return;
        }
        if (JointDrive.SignedAngle(_driller.arm_rot.X) >= _driller.arm_max_limit)
        {
            // The boom is down and the bit found no mark: raise it and come back at the mark.
            _phase = Phase.Raise;
            _backOffAfterRaise = true;
            return;
        }
        Boom(c, -1);
    }

    private void Hold(BotContext c, DrillPoint point)
    {
        _driver!.Stop(c);
        Boom(c, 0);
        if (point.isDrilled)
        {
            _phase = Phase.Raise;
            return;
        }
        if (point.drilledTime > _lastDrilled) (_lastDrilled, _lastProgressAt) = (point.drilledTime, c.LevelTime);
        // The bit only brushed the mark (the machine dipped as it stopped): lower it further.
        else if (c.LevelTime - _lastProgressAt > HoldPatience) _phase = Phase.Lower;
    }

    // The boom goes back up before the machine moves (it is locked while driving).
    private void Raise(BotContext c)
    {
        _driver!.Stop(c);
        if (JointDrive.SignedAngle(_driller!.arm_rot.X) > _restPitch)
        {
            Boom(c, _driller.canControll ? 1 : 0);
            return;
        }
        Boom(c, 0);
        _lastDrilled = 0f;
        _phase = Phase.Drive;
        if (_backOffAfterRaise) _backOffUntil = c.LevelTime + BackOffSeconds;
        _backOffAfterRaise = false;
    }

    private void Drive(BotContext c, float throttle)
    {
        Boom(c, 0);
        c.SetAxis(_vehicle!.brakeAxis, 0f);
        c.SetAxis(_vehicle.steerAxis, 0f);
        c.SetAxis(_vehicle.throttleAxis, throttle);
    }

    private void Boom(BotContext c, int input) => c.SetAxis(_driller!.arm_ver, input);

    private DrillPoint? Current()
    {
        foreach (var p in _points!)
            if (!p.isDrilled && p.Node.ActiveInHierarchy) return p;
        return null;
    }

    private bool LookUp(BotContext c)
    {
        if (_driver is not null) return true;
        _driller = c.Machine<Driller>();
        _site = c.LevelRoot.GetComponent<DrillSite>();
        _vehicle = _driller?.GetComponent<VehicleController>();
        _park = c.Find("ParkSpot");
        if (_driller is null || _site?.bit is null || _vehicle is null || _park is null) return false;
        _points = [.. _site.points.Select(static p => p.GetComponent<DrillPoint>()).OfType<DrillPoint>()];
        _bitLocal = _driller.Node.InverseTransformPoint(_site.bit.Position);
        _restPitch = JointDrive.SignedAngle(_driller.arm_rot.X);
        _driver = new Driver(_vehicle.throttleAxis, _vehicle.steerAxis, _vehicle.brakeAxis) { TurnOnTheSpotAngle = TurnOnTheSpot };
        return true;
    }
}
