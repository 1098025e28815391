using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays soil dig: taps each tutorial tip's GOT IT once it has been read, then scoops the
/// lumps one by one — works out boom and arm angles that put the bucket on the lump that can be
/// picked next (the nearest if several), holds
/// the joints' keys until they are there, and presses DROP once a lump hangs in the bucket.
/// Joints, limits and step come from the machine's <see cref="CompactExcavatorControl"/>.
/// </summary>
public sealed class SoilDigBot : LevelBot
{
    private const string TipsPath = "/Hud/GamePlay/Controls/Hud/Tutorial/Tip";
    private const float ReadingTime = 0.6f;
    private const float LimitMargin = 2f;               // plans keep this many degrees inside the joints' limits
    private const float Tolerance = 0.6f;               // a joint is there within this share of its step
    private const float Curl = -25f;

    private readonly Node?[] _tips = new Node?[9];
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

        var carried = FindLump("Carried");
        if (carried is not null)
        {
            Hold(c);
            c.SetAxis("Drop", 1f);
            _dropHeld = true;
            _target = null;
            return;
        }
        if (_target is null || !LoadHandlingTag(_target, "Soil") || _target.Parent != c.LevelRoot) Choose(c);
        if (_target is null)
        {
            Hold(c);
            return;
        }
        Drive(c);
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
        _bucketTrigger = _bucket.GetComponent<BoxCollider>();
        var centre = _bucketTrigger?.center ?? Vector3.Zero;
        _solver = new LinkageSolver(new LinkageModel(mount, _bucket, centre, (_boom, EulerAxis.X), (_arm, EulerAxis.X), (_bucket, EulerAxis.X)));
        return true;
    }

    private void ReadTutorial(BotContext c)
    {
        // The tips arrive in the in-play panel once the level's controls are mounted there.
        if (_tips[0] is null)
        {
            for (var i = 0; i < _tips.Length; i++) _tips[i] = c.FindInScene(TipsPath + (i + 1));
            if (_tips[0] is null) return;
        }
        var shown = Array.FindIndex(_tips, t => t is { ActiveInHierarchy: true });
        if (shown < 0) return;
        if (shown != _tipShown)
        {
            _tipShown = shown;
            _tipShownAt = c.LevelTime;
            return;
        }
        if (c.LevelTime - _tipShownAt < ReadingTime) return;
        if (c.Tap(_tips[shown]!.Find("GotIt"))) _tipShownAt = float.MaxValue;
    }

    // The lump nodes stay the same while they move between the site, the bucket and the truck.
    private Node? FindLump(string tag)
    {
        foreach (var lump in _lumps)
            if (LoadHandlingTag(lump, tag)) return lump;
        return null;
    }

    private static bool LoadHandlingTag(Node n, string tag) => string.Equals(n.Tag, tag, StringComparison.Ordinal);

    private void Choose(BotContext c)
    {
        _target = null;
        var best = float.MaxValue;
        foreach (var lump in _lumps)
        {
            // Only the lump the picker points at next can be touched (its collider is on).
            if (!LoadHandlingTag(lump, "Soil") || lump.Parent != c.LevelRoot || lump.GetComponent<BoxCollider>() is not { Enabled: true }) continue;
            var d = Vector3.Distance(lump.Position, _bucket!.Position);
            if (d < best)
            {
                best = d;
                _target = lump;
            }
        }
        _depth = 0f;
        _reachedAt = -1f;
        _retreating = false;
        if (_target is not null) Plan();
    }

    private void Plan()
    {
        _solver!.Model.Current(_angles);
        _angles[2] = Curl;
        var goal = _target!.Position + new Vector3(0f, 0.12f - _depth, 0f);
        _solver.Solve(goal, _angles, 0, _boomRange, 1, _armRange, out _targetBoom, out _targetArm);
    }

    private void Drive(BotContext c)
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

    private static void Hold(BotContext c)
    {
        c.SetAxis(ExcavatorAxes.Boom, 0f);
        c.SetAxis(ExcavatorAxes.Arm, 0f);
        c.SetAxis(ExcavatorAxes.Bucket, 0f);
    }
}
