using System.Numerics;
using Groundwork.Game.Loads;
using Groundwork.Game.Machines;
using Groundwork.Game.Missions;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays soil dig: taps each tutorial tip's GOT IT once it has been read, then scoops the
/// lumps one by one — works out boom and arm angles that put the bucket on the lump that can be
/// picked next, holds the joints' keys until they are there; with a lump in the bucket it raises
/// the arm to carry height, switches to DRIVE, turns to the truck and drives up to it, switches to
/// WORK, puts the bucket over the bed and presses DROP once the drop zone has lit it; then it backs
/// off, drives up to the next lump and turns to face it square.
/// Joints, limits and step come from the machine's <see cref="CompactExcavatorControl"/>, the
/// driving from its <see cref="VehicleController"/> and <see cref="DriveWorkToggle"/>, the bed's
/// drop zone from the level's <see cref="DropZoneGate"/>.
/// </summary>
public sealed class SoilDigBot : LevelBot
{
    private const float ReadingTime = 0.6f;
    private const float LimitMargin = 2f;               // plans keep this many degrees inside the joints' limits
    private const float Tolerance = 0.6f;               // a joint is there within this share of its step
    private const float Curl = -25f;
    private const float FacingTolerance = 1.5f;         // degrees off the boom's plane
    private const float MaxReachTried = 4f;             // metres; the solver says what the linkage can do
    private const float ReachStep = 0.1f;
    private const float ReachTolerance = 0.05f;
    private const float ReachMargin = 0.3f;
    private const float BackOff = 1.2f;                 // metres backed off the truck before turning
    private const float PickMargin = 0.6f;               // the bucket comes down on a lump this far inside its reach
    private const float LumpClearance = 0.12f;          // the bucket aims this far above a lump's middle
    private const float BucketClearance = 0.3f;         // the bucket's middle this far inside the zone's floor

    private Node[]? _tips;
    private readonly Node[] _lumps = new Node[4];
    private readonly float[] _angles = new float[3];
    private LinkageSolver? _solver;
    private Node? _bucket, _boom, _arm;
    private float _jointStep;                           // degrees per physics step of boom and arm
    private (float, float) _boomRange, _armRange;
    private BoxCollider? _bucketTrigger;
    private Node? _target;
    private float _targetBoom, _targetArm, _depth;
    private float _tipShownAt = -1f;
    private int _tipShown = -1;
    private bool _dropHeld;
    private float _reachedAt = -1f;
    private bool _retreating;
    private TrackDriver? _tracks;
    private DropZoneGate? _gate;
    private Node? _mount;
    private float _dropReach;                           // boom mount to the zone's centre when the bucket is over it
    private float _pickReach;                           // boom mount to a lump when the bucket comes down on it
    private bool _carryPosed, _atTruck, _backedOff, _atLump, _released;
    private readonly float[] _carry = new float[2];

    public override float TimeLimit => 170f;

    public override void Step(BotContext c)
    {
        c.DismissObjectiveCard();
        if (_solver is null && !Setup(c)) return;
        if (_dropHeld)
        {
            c.SetAxis("Drop", 0f);
            _dropHeld = false;
            return;
        }
        if (c.ObjectiveIndex == 0)
        {
            ReadTutorial(c);
            return;
        }
        if (_bucketTrigger is not { Enabled: true }) return;

        if (_gate!.picker is { picked: not null })
        {
            Deliver(c);
            return;
        }
        if (_released && !ReturnToLumps(c)) return;
        if (!_tracks!.EnsureMode(c, drive: false)) return;
        if (_target is null || !LoadHandlingTag(_target, "Soil") || _target.Parent != c.LevelRoot) Choose(c);
        if (_target is null)
        {
            Hold(c);
            return;
        }
        Reach(c);
    }

    // A lump hangs in the bucket: carry height, drive to the truck, bucket over the bed, DROP.
    private void Deliver(BotContext c)
    {
        _target = null;
        var zone = DropAim();
        if (_gate!.armed)
        {
            Hold(c);
            _tracks!.Stop(c);
            c.SetAxis("Drop", 1f);
            _dropHeld = true;
            _released = true;
            _carryPosed = _atTruck = false;
            return;
        }
        if (!_carryPosed)
        {
            if (!_tracks!.EnsureMode(c, drive: false)) return;
            if (_dropReach <= 0f) PlanCarry(zone);
            _carryPosed = Servo(c, _carry[0], _carry[1]);
            return;
        }
        if (!_atTruck)
        {
            if (!_tracks!.EnsureMode(c, drive: true)) return;
            _atTruck = _tracks.Approach(c, zone, _mount!, _dropReach);
            return;
        }
        // At the truck: the bucket goes to the zone's centre; the zone's contact arms the drop.
        if (!_tracks!.EnsureMode(c, drive: false)) return;
        _solver!.Model.Current(_angles);
        _angles[2] = Curl;
        _solver.Solve(zone, _angles, 0, _boomRange, 1, _armRange, out var boom, out var arm);
        Servo(c, boom, arm);
    }

    // Low in the drop zone, just clear of the bed's sides: the compact's bucket reaches no higher.
    private Vector3 DropAim()
    {
        var zone = _gate!.zone!;
        if (zone.GetComponent<BoxCollider>() is not { } box) return zone.Position;
        return zone.TransformPoint(box.center - new Vector3(0f, box.size.Y / 2f - BucketClearance, 0f));
    }

    // The reach at which the bucket stands over the zone's centre, and the boom and arm angles
    // for it (the arm is set so before driving, so the bucket comes in over the bed's side).
    private void PlanCarry(Vector3 zone)
    {
        // Stand a little inside the longest reach, so the bucket has room to go either way.
        _dropReach = MathF.Max(LongestReach(zone.Y) - ReachMargin, ReachMargin);
        var forward = _tracks!.Machine.Forward;
        forward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var goal = _mount!.Position + forward * _dropReach + new Vector3(0f, zone.Y - _mount.Position.Y, 0f);
        _solver!.Solve(goal, _angles, 0, _boomRange, 1, _armRange, out _carry[0], out _carry[1]);
    }

    // After a release: back off the truck, drive up to the next lump, face it square.
    private bool ReturnToLumps(BotContext c)
    {
        if (!_tracks!.EnsureMode(c, drive: true)) return false;
        if (!_backedOff)
        {
            _backedOff = _tracks.Approach(c, _gate!.zone!.Position, _mount!, _dropReach + BackOff, 0.3f);
            return false;
        }
        var next = NextLump(c);
        if (next is null) return false;
        if (!_atLump)
        {
            _pickReach = _pickReach > 0f ? _pickReach : LongestReach(next.Position.Y + LumpClearance) - PickMargin;
            _atLump = _tracks.Approach(c, next.Position, _mount!, _pickReach);
            return false;
        }
        if (!_tracks.Face(c, next.Position, _mount!.Position, FacingTolerance)) return false;
        _released = _backedOff = _atLump = false;
        return true;
    }

    // The farthest the bucket reaches ahead of the boom's foot at a height, by the linkage's own joints.
    private float LongestReach(float height)
    {
        var forward = _tracks!.Machine.Forward;
        forward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var up = new Vector3(0f, height - _mount!.Position.Y, 0f);
        _solver!.Model.Current(_angles);
        _angles[2] = Curl;
        for (var d = MaxReachTried; d > 0f; d -= ReachStep)
            if (_solver.Solve(_mount.Position + forward * d + up, _angles, 0, _boomRange, 1, _armRange, out _, out _) <= ReachTolerance) return d;
        return 0f;
    }

    private bool Servo(BotContext c, float boom, float arm)
    {
        var boomDone = JointServo.Digital(c, ExcavatorAxes.Boom, _boom!.LocalEulerAngles.X, boom, _jointStep * Tolerance);
        var armDone = JointServo.Digital(c, ExcavatorAxes.Arm, _arm!.LocalEulerAngles.X, arm, _jointStep * Tolerance);
        JointServo.Digital(c, ExcavatorAxes.Bucket, _bucket!.LocalEulerAngles.X, Curl, CompactExcavatorControl.HandStepScale * _jointStep * Tolerance);
        return boomDone && armDone;
    }

    private bool Setup(BotContext c)
    {
        if (c.Machine<CompactExcavatorControl>() is not { lBow: { Parent: { } mount } boom, arm: { } arm, hand: { } bucket } machine) return false;
        (_boom, _arm, _bucket) = (boom, arm, bucket);
        _jointStep = machine.value.X;
        _boomRange = (machine.minLBow + LimitMargin, machine.maxLBow - LimitMargin);
        _armRange = (machine.minArm + LimitMargin, machine.maxArm - LimitMargin);
        for (var i = 0; i < _lumps.Length; i++)
            if ((_lumps[i] = c.Find("SoilLump" + (i + 1))!) is null) return false;
        if (c.Machine<DriveWorkToggle>() is not { } toggle || machine.GetComponent<VehicleController>() is not { } vehicle) return false;
        if (c.LevelRoot.GetComponentInChildren<DropZoneGate>() is not { zone: not null } gate) return false;
        (_tracks, _gate, _mount) = (new TrackDriver(toggle, vehicle), gate, mount);
        _bucketTrigger = _bucket.GetComponent<BoxCollider>();
        var centre = _bucketTrigger?.center ?? Vector3.Zero;
        _solver = new LinkageSolver(new LinkageModel(mount, _bucket, centre, (_boom, EulerAxis.X), (_arm, EulerAxis.X), (_bucket, EulerAxis.X)));
        return true;
    }

    private void ReadTutorial(BotContext c)
    {
        // The tips are the level's tutorial's messages, wherever the in-play panel has mounted them.
        _tips ??= c.LevelRoot.GetComponent<Tutorial>()?.tutorials;
        if (_tips is null) return;
        var shown = Array.FindIndex(_tips, t => t is { ActiveInHierarchy: true });
        if (shown < 0) return;
        if (shown != _tipShown)
        {
            _tipShown = shown;
            _tipShownAt = c.LevelTime;
            return;
        }
        if (c.LevelTime - _tipShownAt < ReadingTime) return;
        if (c.Tap(_tips[shown].Find("GotIt"))) _tipShownAt = float.MaxValue;
    }

    private static bool LoadHandlingTag(Node n, string tag) => string.Equals(n.Tag, tag, StringComparison.Ordinal);

    private void Choose(BotContext c)
    {
        _target = NextLump(c);
        _depth = 0f;
        _reachedAt = -1f;
        _retreating = false;
        if (_target is not null) Plan();
    }

    private void Plan()
    {
        _solver!.Model.Current(_angles);
        _angles[2] = Curl;
        var goal = _target!.Position + new Vector3(0f, LumpClearance - _depth, 0f);
        _solver.Solve(goal, _angles, 0, _boomRange, 1, _armRange, out _targetBoom, out _targetArm);
    }

    private void Reach(BotContext c)
    {
        var boomDone = JointServo.Digital(c, ExcavatorAxes.Boom, _boom!.LocalEulerAngles.X, _targetBoom, _jointStep * Tolerance);
        var armDone = JointServo.Digital(c, ExcavatorAxes.Arm, _arm!.LocalEulerAngles.X, _targetArm, _jointStep * Tolerance);
        JointServo.Digital(c, ExcavatorAxes.Bucket, _bucket!.LocalEulerAngles.X, Curl, CompactExcavatorControl.HandStepScale * _jointStep * Tolerance);
        if (!boomDone || !armDone) return;
        if (_reachedAt < 0f)
        {
            _reachedAt = c.LevelTime;
            return;
        }
        if (c.LevelTime - _reachedAt < 0.5f) return;
        _reachedAt = -1f;
        if (_retreating)
        {
            // Clear of the lump again: come back down onto it (a pick needs the bucket to arrive).
            _retreating = false;
            Plan();
        }
        else if (_depth < 0.45f)
        {
            // On the lump and nothing picked up yet: reach a little lower.
            _depth += 0.15f;
            Plan();
        }
        else
        {
            // The bucket was already touching this lump when it arrived: lift it off first.
            _depth = 0f;
            _retreating = true;
            _targetBoom = Math.Min(_targetBoom + 12f, _boomRange.Item2);
        }
    }

    // Only the lump the picker points at next can be touched (its collider is on); the nearest if several.
    private Node? NextLump(BotContext c)
    {
        Node? next = null;
        var best = float.MaxValue;
        foreach (var lump in _lumps)
        {
            if (!LoadHandlingTag(lump, "Soil") || lump.Parent != c.LevelRoot || lump.GetComponent<BoxCollider>() is not { Enabled: true }) continue;
            var d = Vector3.Distance(lump.Position, _bucket!.Position);
            if (d >= best) continue;
            best = d;
            next = lump;
        }
        return next;
    }

    private static void Hold(BotContext c)
    {
        c.SetAxis(ExcavatorAxes.Boom, 0f);
        c.SetAxis(ExcavatorAxes.Arm, 0f);
        c.SetAxis(ExcavatorAxes.Bucket, 0f);
    }
}
