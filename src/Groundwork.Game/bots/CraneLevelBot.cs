using System.Numerics;
using Groundwork.Game.Loads;
using Groundwork.Game.Missions;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// The common plan of the crane levels, load after load: raise the hook to a travel height above
/// the marks and loads, bring the rope's anchor over the next pickable load under "Loads" (slew
/// and reach), wait for the hook to hang still over it, lower until the hook takes it, raise,
/// bring it over the active mark under "Targets", wait for the swing to settle, lower until the
/// load's underside is just above what it lands on, unhook, raise clear, and wait for the mark to
/// count. A crane's own bot says how it slews, reaches and hoists, through its axes only.
/// </summary>
public abstract class CraneLevelBot : LevelBot
{
    private const float TravelMargin = 4f;      // hook above the highest mark or load top while travelling
    private const float AimTolerance = 0.2f;    // anchor over the point, metres
    private const float HangTolerance = 0.35f;  // hook over the point, metres
    private const float StillSpeed = 0.25f;     // hook speed counted as hanging still
    private const float SetDownGap = 0.06f;     // load underside above what it lands on when unhooked
    private const float ClearAfter = 2.5f;

    private enum Phase { Prepare, Travel, AimLoad, LowerToLoad, Lift, AimTarget, LowerToTarget, Unhook, Clear, WaitCount }

    private Phase _phase = Phase.Prepare;
    private Node? _loads, _targets, _load;
    private LoadTarget? _target;
    private float _clearFrom, _waitSince;
    private int _frame;
    private bool _dropHeld;

    public override float TimeLimit => 420f;

    /// <summary>The hoist rope (its anchor is the boom tip or trolley, its hook the hook block).</summary>
    protected abstract Rope? RopeOf(BotContext c);

    /// <summary>The node the crane slews about (its position is the slewing centre).</summary>
    protected abstract Node? SlewCentre(BotContext c);

    /// <summary>Readies the crane (a telescope run out, say); true once ready.</summary>
    protected virtual bool Prepare(BotContext c) => true;

    /// <summary>Slews by an angle, degrees, positive clockwise seen from above (towards +x from +z); true within tolerance.</summary>
    protected abstract void Slew(BotContext c, float degrees);

    /// <summary>Moves the rope's anchor out (positive) or in by metres of reach.</summary>
    protected abstract void Reach(BotContext c, float metres);

    /// <summary>+1 lowers the hook, -1 raises it, 0 holds.</summary>
    protected abstract void Hoist(BotContext c, int direction);

    /// <summary>The slewing part's signed angle and its limits (degrees), or null when it turns all the way round.</summary>
    protected virtual (float Angle, float Min, float Max)? SlewRange(BotContext c) => null;

    /// <summary>Whether the crane still coasts (a tower crane's slew and trolley): then the hook is not yet over its point.</summary>
    protected virtual bool Coasting(BotContext c) => false;

    public override void Step(BotContext c)
    {
        _frame++;
        c.DismissObjectiveCard();
        ReleaseDrop(c);
        var rope = RopeOf(c);
        var centre = SlewCentre(c);
        if (rope?.hook is not { } hookNode || hookNode.GetComponent<HookRelease>() is not { } hook || centre is null) return;
        _loads ??= c.Find("Loads");
        _targets ??= c.Find("Targets");
        if (_loads is null || _targets is null) return;
        var carried = hook.Carried;
        _target = ActiveTarget();

        switch (_phase)
        {
            case Phase.Prepare:
                Hold(c);
                if (Prepare(c)) _phase = Phase.Travel;
                break;
            case Phase.Travel:
                Hold(c);
                if (HoistTo(c, hookNode, TravelHeight())) _phase = carried is null ? Phase.AimLoad : Phase.AimTarget;
                break;
            case Phase.AimLoad:
                _load = NextLoad();
                if (_load is null) { Hold(c); break; }
                HoistTo(c, hookNode, TravelHeight());
                if (AimAt(c, rope, centre, _load.Position)) _phase = Phase.LowerToLoad;
                break;
            case Phase.LowerToLoad:
                if (carried is not null) { _phase = Phase.Lift; break; }
                if (_load is null || _load.Tag != Hook.PickableTag) { _phase = Phase.Travel; break; }
                AimAt(c, rope, centre, _load.Position);
                var above = hookNode.Position.Y - _load.Position.Y;
                // Slow down near the load (every other frame), give up and go round again below it.
                Hoist(c, above < 2f && _frame % 2 == 0 ? 0 : 1);
                if (above < -0.3f) _phase = Phase.Travel;
                break;
            case Phase.Lift:
                Hold(c);
                if (carried is null) { _phase = Phase.Travel; break; }
                if (HoistTo(c, hookNode, TravelHeight())) _phase = Phase.AimTarget;
                break;
            case Phase.AimTarget:
                if (carried is null) { _phase = Phase.Travel; break; }
                if (_target is null) { Hold(c); break; }
                HoistTo(c, hookNode, TravelHeight());
                if (AimAt(c, rope, centre, _target.Node.Position)) _phase = Phase.LowerToTarget;
                break;
            case Phase.LowerToTarget:
                if (carried is null || _target is null) { _phase = Phase.Clear; break; }
                AimAt(c, rope, centre, _target.Node.Position);
                var gap = hook.Clearance(carried);
                if (gap <= SetDownGap) { Hoist(c, 0); _phase = Phase.Unhook; break; }
                Hoist(c, gap < 1.2f && _frame % 3 != 0 ? 0 : 1);
                break;
            case Phase.Unhook:
                Slew(c, 0f);
                Reach(c, 0f);
                Hoist(c, 0);
                if (carried is null) { _phase = Phase.Clear; _clearFrom = hookNode.Position.Y; break; }
                if (hook.Clearance(carried) > SetDownGap * 2f) { _phase = Phase.LowerToTarget; break; }
                PressDrop(c);
                break;
            case Phase.Clear:
                Slew(c, 0f);
                Reach(c, 0f);
                Hoist(c, -1);
                if (hookNode.Position.Y > _clearFrom + ClearAfter) { _phase = Phase.WaitCount; _waitSince = c.LevelTime; }
                break;
            case Phase.WaitCount:
                Hold(c);
                // The mark switches itself off when it counts; a load that slid off is picked again.
                if (_target is null || c.LevelTime - _waitSince > 6f) _phase = Phase.Travel;
                break;
        }
    }

    private void Hold(BotContext c)
    {
        Slew(c, 0f);
        Reach(c, 0f);
        Hoist(c, 0);
    }

    private void PressDrop(BotContext c)
    {
        c.SetAxis(DropAxis, 1f);
        _dropHeld = true;
    }

    // A press is a rise of the axis: let go the frame after.
    private void ReleaseDrop(BotContext c)
    {
        if (!_dropHeld) return;
        c.SetAxis(DropAxis, 0f);
        _dropHeld = false;
    }

    private const string DropAxis = "Drop";

    private LoadTarget? ActiveTarget()
    {
        for (var i = 0; i < _targets!.ChildCount; i++)
            if (_targets.GetChild(i) is { ActiveInHierarchy: true } t && t.GetComponent<LoadTarget>() is { Enabled: true } target) return target;
        return null;
    }

    private Node? NextLoad()
    {
        if (_load is { } current && current.Tag == Hook.PickableTag && current.Parent == _loads) return current;
        for (var i = 0; i < _loads!.ChildCount; i++)
            if (_loads.GetChild(i) is { ActiveInHierarchy: true } load && load.Tag == Hook.PickableTag) return load;
        return null;
    }

    private float TravelHeight()
    {
        var top = 0f;
        for (var i = 0; i < _loads!.ChildCount; i++) top = MathF.Max(top, _loads.GetChild(i).Position.Y);
        if (_target is not null) top = MathF.Max(top, _target.Node.Position.Y);
        return top + TravelMargin;
    }

    private bool HoistTo(BotContext c, Node hook, float y)
    {
        var dy = hook.Position.Y - y;
        // Hauled right in, the hook is as high as the rope lets it go.
        var allIn = dy < 0f && RopeOf(c) is { extension: <= 0.01f };
        if (MathF.Abs(dy) < 0.3f || allIn)
        {
            Hoist(c, 0);
            return true;
        }
        Hoist(c, dy > 0f ? 1 : -1);
        return false;
    }

    /// <summary>Slews and reaches the rope's anchor over <paramref name="point"/>; true once the hook hangs still over it.</summary>
    private bool AimAt(BotContext c, Rope rope, Node centre, Vector3 point)
    {
        var axis = centre.Position;
        var tip = rope.AnchorPoint;
        var slew = Euler.Signed(Bearing(axis, point) - Bearing(axis, tip));
        // The short way round may cross a slewing limit: then the long way.
        if (SlewRange(c) is { } range && (range.Angle + slew > range.Max || range.Angle + slew < range.Min)) slew -= 360f * MathF.Sign(slew);
        var reach = Flat(point - axis) - Flat(tip - axis);
        Slew(c, slew);
        Reach(c, reach);
        var hook = rope.HookPoint;
        var hookBody = rope.hook?.GetComponent<RigidBody>();
        var speed = hookBody?.velocity.Length() ?? 0f;
        return Flat(tip - point) < AimTolerance && Flat(hook - point) < HangTolerance && speed < StillSpeed && !Coasting(c);
    }

    private static float Bearing(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * (180f / MathF.PI);

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
