using System.Numerics;
using Groundwork.Game.Loads;
using Groundwork.Game.Machines;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays demolition. First it breaks the pillars top block first: sets boom and arm so the
/// cutter is at the block's height and distance a little to one side of it, then swings the
/// upper structure through the block. Then it clears rubble: puts the cutter on a loose block,
/// once the block hangs on the cutter swings it into the skip's drop zone, and presses DROP once
/// the zone has lit it. Joints, limits and step come from the machine's
/// <see cref="ExcavatorCutterControl"/>; the cutter is the arm's child with the cutting sphere; the
/// zone is the level's <see cref="DropZoneGate"/>'s.
/// </summary>
public sealed class DemolitionBot : LevelBot
{
    private const float SweepHalf = 14f;
    private const float LimitMargin = 1f;        // plans keep this many degrees inside the joints' limits
    private const float ToleranceShare = 0.6f;   // a joint is there within this share of its step

    private readonly float[] _angles = new float[3];
    private readonly List<BreakableChunk> _chunks = [];
    private Node? _machine, _upper, _boom, _arm, _head;
    private DropZoneGate? _gate;
    private LinkageSolver? _solver;
    private Vector3 _picker;
    private float _pickerHalfDepth;   // the aim point within this of the picker's middle lies inside it
    private BreakableChunk? _block;
    private Node? _rubble;
    private float _yaw, _boomTarget, _armTarget, _sweepTo;
    private float _swingTolerance, _tolerance;
    private (float, float) _boomRange, _armRange;
    private int _phase;          // breaking: 0 get into place, 1 sweep; clearing: 0 reach, 1 carry
    private bool _dropHeld;
    private int _attempt;

    public override float TimeLimit => 320f;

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
        if (c.ObjectiveIndex == 0) Break(c);
        else if (_head!.GetComponent<BoxCollider>() is { Enabled: true }) Clear(c);
        else Hold(c);
    }

    private bool Setup(BotContext c)
    {
        if (c.Machine<ExcavatorCutterControl>() is not { body: { Parent: { } turntable } upper, lBow: { } boom, arm: { } arm } machine) return false;
        (_machine, _upper, _boom, _arm) = (machine.Node, upper, boom, arm);
        _head = arm.GetComponentInChildren<SphereCollider>()?.Node;
        _gate = c.LevelRoot.GetComponentInChildren<DropZoneGate>();
        if (_head is null || _gate is not { zone: not null, picker: not null }) return false;
        _swingTolerance = machine.bodyvalue.Y * ToleranceShare;
        _tolerance = machine.value.Z * ToleranceShare;
        _boomRange = (machine.minLBow + LimitMargin, machine.maxLBow - LimitMargin);
        _armRange = (machine.minArm + LimitMargin, machine.maxArm - LimitMargin);
        for (var i = 1; i <= 3; i++)
            if (c.Find("Pillar" + i) is { } p) _chunks.AddRange(p.GetComponentsInChildren<BreakableChunk>());
        var sphere = _head.GetComponent<SphereCollider>();
        if (_head.GetComponent<BoxCollider>() is not { } picker) return false;
        _picker = picker.center;
        _pickerHalfDepth = MathF.Min(picker.size.X, MathF.Min(picker.size.Y, picker.size.Z)) / 2f;
        _solver = new LinkageSolver(new LinkageModel(turntable, _head, sphere?.center ?? Vector3.Zero,
            (_upper, EulerAxis.Y), (_boom, EulerAxis.Z), (_arm, EulerAxis.Z)));
        return true;
    }

    // ---- breaking the pillars ----

    private void Break(BotContext c)
    {
        if (_block is null || _block.isDetached)
        {
            _block = NextBlock();
            _attempt = 0;
            if (_block is null)
            {
                Hold(c);
                return;
            }
            PlanSweep(_block.Node.Position, fromLeft: Bearing(_block.Node.Position) > Signed(_upper!.LocalEulerAngles.Y));
        }
        var at = Drive(c, _yaw);
        if (!at) return;
        if (_phase == 0)
        {
            _phase = 1;
            _yaw = _sweepTo;
            return;
        }
        // Swept through without breaking it: come back the other way, a little closer or further.
        _attempt++;
        var p = _block.Node.Position;
        var toward = Vector3.Normalize(new Vector3(p.X, 0f, p.Z));
        PlanSweep(p + toward * (_attempt % 2 == 1 ? -0.35f : 0.35f), fromLeft: _attempt % 2 == 0);
    }

    private BreakableChunk? NextBlock()
    {
        BreakableChunk? best = null;
        var bestScore = float.MaxValue;
        var yaw = Signed(_upper!.LocalEulerAngles.Y);
        foreach (var chunk in _chunks)
        {
            if (chunk.isDetached || chunk.IsDestroyed) continue;
            var p = chunk.Node.Position;
            // The highest block of the nearest pillar (by swing) first.
            var score = MathF.Abs(Bearing(p) - yaw) - p.Y * 100f;
            if (score < bestScore)
            {
                bestScore = score;
                best = chunk;
            }
        }
        return best;
    }

    private void PlanSweep(Vector3 block, bool fromLeft)
    {
        var bearing = Bearing(block);
        var start = bearing + (fromLeft ? -SweepHalf : SweepHalf);
        _sweepTo = bearing + (fromLeft ? SweepHalf : -SweepHalf);
        // Boom and arm for the block's height and distance, worked out on the block's own bearing.
        Solve(block, bearing, _head!.GetComponent<SphereCollider>()!.center);
        _yaw = start;
        _phase = 0;
    }

    // ---- clearing the rubble ----

    private void Clear(BotContext c)
    {
        if (_gate!.picker!.picked is not null)
        {
            if (_gate.armed)
            {
                Hold(c);
                c.SetAxis("Drop", 1f);
                _dropHeld = true;
                _rubble = null;
                return;
            }
            // The picker's middle into the zone: the arms are set first, then the swing goes round.
            var zone = _gate.zone!.Position;
            var bearing = Bearing(zone);
            Solve(zone, bearing, _picker);
            Drive(c, bearing);
            return;
        }
        if (_rubble is null || !IsRubble(_rubble))
        {
            _rubble = NearestRubble();
            if (_rubble is null)
            {
                Hold(c);
                return;
            }
            _attempt = 0;
            Aim(_rubble);
        }
        if (!Drive(c, _yaw)) return;
        // In place and nothing picked: reach a little lower, then lift off and come back.
        _attempt++;
        if (_attempt % 3 == 0)
        {
            _boomTarget = MathF.Min(_boomTarget + 10f, _boomRange.Item2);
            return;
        }
        Aim(_rubble, drop: 0.3f * (_attempt % 3));
    }

    private void Aim(Node rubble, float drop = 0f)
    {
        var p = AimPoint(rubble, drop);
        var bearing = Bearing(p);
        Solve(p, bearing, _picker);
        _yaw = bearing;
    }

    private static Vector3 AimPoint(Node rubble, float drop = 0f) => rubble.Position + new Vector3(0f, 0.45f - drop, 0f);

    /// <summary>
    /// Whether boom and arm, within their limits, can put the picker's middle on the block's aim
    /// point closely enough for the block to lie inside the picker: the linkage says, not a copy of
    /// the machine's reach.
    /// </summary>
    private bool InReach(Node rubble)
    {
        var p = AimPoint(rubble);
        return Solve(p, Bearing(p), _picker, out _, out _) <= _pickerHalfDepth;
    }

    private static bool IsRubble(Node n) => string.Equals(n.Tag, "Rubble", StringComparison.Ordinal);

    private Node? NearestRubble()
    {
        Node? best = null;
        var bestScore = float.MaxValue;
        var yaw = Signed(_upper!.LocalEulerAngles.Y);
        foreach (var chunk in _chunks)
        {
            var n = chunk.Node;
            if (chunk.IsDestroyed || !IsRubble(n)) continue;
            if (!InReach(n)) continue;
            var score = MathF.Abs(Bearing(n.Position) - yaw);
            if (score < bestScore)
            {
                bestScore = score;
                best = n;
            }
        }
        return best;
    }

    // ---- shared ----

    private void Solve(Vector3 target, float yaw, Vector3 toolOffset) =>
        Solve(target, yaw, toolOffset, out _boomTarget, out _armTarget);

    /// <summary>Boom and arm that put the tool point nearest the target at this swing; returns the distance left.</summary>
    private float Solve(Vector3 target, float yaw, Vector3 toolOffset, out float boom, out float arm)
    {
        _solver!.Model.ToolOffset = toolOffset;
        _solver.Model.Current(_angles);
        _angles[0] = yaw;
        return _solver.Solve(target, _angles, 1, _boomRange, 2, _armRange, out boom, out arm);
    }

    /// <summary>Drives body, boom and arm to the plan; true once all three are there.</summary>
    private bool Drive(BotContext c, float yaw, bool armsToo = true)
    {
        var bodyDone = JointServo.Digital(c, ExcavatorAxes.Body, _upper!.LocalEulerAngles.Y, yaw, _swingTolerance);
        if (!armsToo)
        {
            c.SetAxis(ExcavatorAxes.Boom, 0f);
            c.SetAxis(ExcavatorAxes.Arm, 0f);
            return bodyDone;
        }
        var boomDone = JointServo.Digital(c, ExcavatorAxes.Boom, _boom!.LocalEulerAngles.Z, _boomTarget, _tolerance);
        var armDone = JointServo.Digital(c, ExcavatorAxes.Arm, _arm!.LocalEulerAngles.Z, _armTarget, _tolerance);
        // Swing only once the arms are in place, so the cutter reaches the block at its height.
        if (!boomDone || !armDone) c.SetAxis(ExcavatorAxes.Body, 0f);
        return bodyDone && boomDone && armDone;
    }

    private float Bearing(Vector3 world)
    {
        var local = _machine!.InverseTransformPoint(world);
        return MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
    }

    private static float Signed(float degrees) => Euler.Signed(degrees);

    private static void Hold(BotContext c)
    {
        c.SetAxis(ExcavatorAxes.Body, 0f);
        c.SetAxis(ExcavatorAxes.Boom, 0f);
        c.SetAxis(ExcavatorAxes.Arm, 0f);
    }
}
