using Groundwork.Game.Machines;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays the beam lift with the mobile crane: first runs the telescope's first section out (the
/// crane's own order), then the crane plan: slewing and luffing are analogue, so both ease off
/// as the anchor closes on its point; the hoist is digital. Joints and limits come from the
/// machine's <see cref="MobileCrane"/>.
/// </summary>
public sealed class BeamLiftBot : CraneLevelBot
{
    // Gentle: a fast slew sets a long rope swinging for half a minute.
    private const float SlewFullAt = 20f;   // degrees of error that give the most slewing
    private const float SlewMost = 0.3f;
    private const float ReachFullAt = 6f;   // metres of reach error that give the most luffing
    private const float ReachMost = 0.5f;

    private MobileCrane? _crane;

    private MobileCrane? Crane(BotContext c) => _crane ??= c.Machine<MobileCrane>();

    protected override Rope? RopeOf(BotContext c) => Crane(c)?.Rope;

    protected override Node? SlewCentre(BotContext c) => Crane(c)?.body;

    protected override (float Angle, float Min, float Max)? SlewRange(BotContext c) =>
        Crane(c) is { body: { } body } crane ? (JointDrive.SignedAngle(body.LocalEulerAngles.Y), crane.minBody, crane.maxBody) : null;

    protected override bool Prepare(BotContext c)
    {
        if (Crane(c) is not { arm3: { } arm3 } crane) return false;
        var out_ = arm3.LocalPosition.Z >= crane.minArmEx;
        c.SetAxis(crane.ArmEx, out_ ? 0f : 1f);
        return out_;
    }

    protected override void Slew(BotContext c, float degrees)
    {
        if (Crane(c) is { } crane) c.SetAxis(crane.bodycontroll, Math.Clamp(degrees / SlewFullAt, -SlewMost, SlewMost));
    }

    // Lowering the boom (+1 on the luffing axis) reaches further out.
    protected override void Reach(BotContext c, float metres)
    {
        if (Crane(c) is { } crane) c.SetAxis(crane.LBowRotation, Math.Clamp(metres / ReachFullAt, -ReachMost, ReachMost));
    }

    protected override void Hoist(BotContext c, int direction)
    {
        if (Crane(c) is { } crane) c.SetAxis(crane.ropecontroll, direction);
    }
}
