using System.Numerics;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Assist mode: the player moves the bucket point up / down and out / in (<see cref="TipUpAxis"/>,
/// <see cref="TipOutAxis"/>) and sets the bucket's angle (<see cref="BucketAxis"/>); each physics
/// step this picks the boom, arm and bucket axis values whose joint steps bring the point nearest
/// to where the stick asks it to be, holding the bucket's angle to the ground while its stick is
/// still. The machine's control reads those values as it reads any axis, so every joint still
/// moves by its control's rules and stops at its limits; a joint that its control would not move
/// this step is not asked to. Swing and every other axis pass through from the machine's usual
/// source, and a linkage axis pushed there (an on-screen pad) wins over the solver.
/// </summary>
public sealed class ExcavatorAssist : Component, IAxisSource
{
    public const string TipUpAxis = "AssistTipUp";
    public const string TipOutAxis = "AssistTipOut";
    public const string BucketAxis = "AssistBucket";

    /// <summary>Metres per second of the bucket point at full stick.</summary>
    public float tipSpeed = 0.6f;

    /// <summary>Degrees per second of the bucket's angle at full stick.</summary>
    public float bucketSpeed = 45f;

    // The asked point may run this far ahead of the real one (a joint at its limit): no wind-up.
    private const float MaxLead = 0.08f;
    private const float MaxAngleLead = 4f;
    // A degree of bucket angle weighs like this many metres of point.
    private const float MetresPerDegree = 0.02f;
    private const float StickAtRest = 0.05f;
    private const int MaxJoints = 3;

    private AssistLinkage? _linkage;
    private long _solvedStep = -1;
    private readonly float[] _out = new float[MaxJoints];
    private bool _moving;
    private Vector3 _target;
    private float _angleTarget;

    /// <summary>True when the assist can drive a control of <paramref name="machine"/>.</summary>
    public static bool Supports(Node machine) => AssistLinkage.For(machine) is not null;

    protected override void Start()
    {
        _linkage = AssistLinkage.For(Node);
        if (_linkage is null)
        {
            Engine?.Log.Warn($"{Node.Path}: ExcavatorAssist finds no excavator control it can drive (compact or cutter); assist is off");
            Enabled = false;
            return;
        }
        _linkage.Control.AxisOverride = this;
    }

    protected override void OnEnable()
    {
        if (_linkage is not null) _linkage.Control.AxisOverride = this;
    }

    protected override void OnDisable()
    {
        if (_linkage is not null && ReferenceEquals(_linkage.Control.AxisOverride, this)) _linkage.Control.AxisOverride = null;
        _moving = false;
    }

    public float GetAxis(string name)
    {
        var source = MachineInput.Of(this);
        var joint = _linkage?.IndexOf(name) ?? -1;
        if (joint < 0) return source.GetAxis(name);
        var direct = source.GetAxis(name);
        if (direct != 0f) return direct;
        var step = Engine?.Clock.FixedStepCount ?? 0;
        if (step != _solvedStep)
        {
            _solvedStep = step;
            Solve(source);
        }
        return _out[joint];
    }

    private void Solve(IAxisSource source)
    {
        var linkage = _linkage!;
        var joints = linkage.Joints;
        var n = joints.Length;
        Array.Clear(_out);
        var up = source.GetAxis(TipUpAxis);
        var outward = source.GetAxis(TipOutAxis);
        var bucket = linkage.HasBucket ? source.GetAxis(BucketAxis) : 0f;
        if (MathF.Abs(up) < StickAtRest && MathF.Abs(outward) < StickAtRest && MathF.Abs(bucket) < StickAtRest)
        {
            _moving = false;
            return;
        }

        Span<float> angles = stackalloc float[n];
        Span<float> trial = stackalloc float[n];
        linkage.Model.Current(angles);
        var point = linkage.Model.ToolPoint(angles);
        var angle = BucketAngle(angles);
        if (!_moving)
        {
            _moving = true;
            _target = point;
            _angleTarget = angle;
        }
        var dt = Engine?.Clock.FixedDeltaTime ?? 0f;
        _target += (up * Vector3.UnitY + outward * Out(linkage.Base, point)) * (tipSpeed * dt);
        _angleTarget += bucket * bucketSpeed * dt;
        var lead = _target - point;
        if (lead.Length() > MaxLead) _target = point + Vector3.Normalize(lead) * MaxLead;
        _angleTarget = Math.Clamp(_angleTarget, angle - MaxAngleLead, angle + MaxAngleLead);

        // Every combination of -1, 0, +1 per joint (27 at most), the joints that cannot move held.
        var combinations = 1;
        for (var i = 0; i < n; i++) combinations *= 3;
        var best = float.MaxValue;
        var bestCode = 0;
        for (var code = 0; code < combinations; code++)
        {
            var rest = code;
            var possible = true;
            for (var i = 0; i < n; i++, rest /= 3)
            {
                var sign = rest % 3 - 1;
                if (!joints[i].CanMove(sign)) possible = false;
                trial[i] = angles[i] + sign * joints[i].ModelStep;
            }
            if (!possible) continue;
            var miss = linkage.Model.ToolPoint(trial) - _target;
            var cost = miss.LengthSquared();
            if (linkage.HasBucket)
            {
                var angleMiss = (BucketAngle(trial) - _angleTarget) * MetresPerDegree;
                cost += angleMiss * angleMiss;
            }
            // Ties keep the combination that moves fewest joints (codes count up from all -1).
            if (cost < best - 1e-9f || (cost <= best + 1e-9f && Moves(code, n) < Moves(bestCode, n)))
            {
                best = cost;
                bestCode = code;
            }
        }
        for (var i = 0; i < n; i++, bestCode /= 3) _out[i] = bestCode % 3 - 1;
    }

    private static int Moves(int code, int n)
    {
        var moves = 0;
        for (var i = 0; i < n; i++, code /= 3)
            if (code % 3 != 1) moves++;
        return moves;
    }

    // The joints turn about parallel axes, so the bucket's angle to the ground is their sum (plus
    // a constant the targets do not need).
    private static float BucketAngle(ReadOnlySpan<float> angles)
    {
        var sum = 0f;
        foreach (var a in angles) sum += JointDrive.SignedAngle(a);
        return sum;
    }

    // Level, from the swing axis towards the point (the upper structure's forward when above it).
    private static Vector3 Out(Node swing, Vector3 point)
    {
        var away = point - swing.Position;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-4f)
        {
            away = swing.Forward;
            away.Y = 0f;
        }
        return away.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(away);
    }
}
