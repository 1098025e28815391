using Groundwork.Game.Machines;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays the tower build with the tower crane. Its slewing and trolley answer only exact ±1 and
/// coast after release, their speeds decaying by the crane's damping every frame, so the bot lets
/// go once the distance left is what the motion will coast (speed × frame time × d / (1 − d)),
/// and waits for both to stop before it lowers. Its hoist keys also hold "Vertical", as the keys do.
/// </summary>
public sealed class TowerBuildBot : CraneLevelBot
{
    private const float SlewTolerance = 0.25f;      // degrees
    private const float TrolleyTolerance = 0.004f;  // fractions of the travel

    private CraneControl_QR2? _crane;

    public override float TimeLimit => 480f;

    private CraneControl_QR2? Crane(BotContext c) => _crane ??= c.Machine<CraneControl_QR2>();

    protected override Rope? RopeOf(BotContext c) => Crane(c)?.Rope;

    protected override Node? SlewCentre(BotContext c) => Crane(c)?.craneRotationObject;

    private static float Coast(float speed, float damping, float frame) =>
        damping is > 0f and < 1f ? speed * frame * damping / (1f - damping) : 0f;

    private static float Frame(BotContext c) => c.Engine.Clock.FrameDeltaTime > 0f ? c.Engine.Clock.FrameDeltaTime : 1f / 60f;

    // +1 on "MCLR" slows the slewing speed (turns towards smaller angles).
    protected override void Slew(BotContext c, float degrees)
    {
        if (Crane(c) is not { } crane) return;
        var coast = Coast(crane.rotationVelocity, crane.rotationDampening, Frame(c));
        c.SetAxis(CraneAxes.TowerSlew, Push(degrees, coast, SlewTolerance) switch { > 0 => -1f, < 0 => 1f, _ => 0f });
    }

    // -1 on "MCUD" runs the trolley out.
    protected override void Reach(BotContext c, float metres)
    {
        if (Crane(c) is not { trollyInStop: { } inner, trollyOutStop: { } outer } crane) return;
        var travel = System.Numerics.Vector3.Distance(inner.Position, outer.Position);
        if (travel <= 0f) return;
        var coast = Coast(crane.trollyVelocity, crane.trollyDampening, Frame(c));
        c.SetAxis(CraneAxes.TowerTrolley, Push(metres / travel, coast, TrolleyTolerance) switch { > 0 => -1f, < 0 => 1f, _ => 0f });
    }

    /// <summary>+1 to speed up towards a positive gap, -1 towards a negative one, 0 to coast.</summary>
    private static int Push(float gap, float coast, float tolerance)
    {
        if (MathF.Abs(gap) <= tolerance) return 0;
        // Coasting already covers the gap (or overshoots it): let go.
        if (MathF.Sign(coast) == MathF.Sign(gap) && MathF.Abs(coast) >= MathF.Abs(gap)) return 0;
        return MathF.Sign(gap) > 0 ? 1 : -1;
    }

    protected override bool Coasting(BotContext c) =>
        Crane(c) is { } crane && (MathF.Abs(crane.rotationVelocity) > 0.2f || MathF.Abs(crane.trollyVelocity) > 0.003f);

    protected override void Hoist(BotContext c, int direction)
    {
        if (Crane(c) is not { } crane) return;
        c.SetAxis(crane.ropecontroll, direction);
        c.SetAxis(CraneAxes.HoistSound, -direction);
    }
}
