using Groundwork.Game.Machines;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays the pipe trench with the truck crane: its slewing and rod are digital, so each is held
/// at full deflection until the anchor is within one step of its point (a slewing step is
/// <see cref="MobileCran.SlewStep"/>, +1 turning towards smaller angles; a rod step lengthens the
/// rod by <see cref="MobileCran.RodStep"/> of its own length); the winch hoists.
/// </summary>
public sealed class PipeTrenchBot : CraneLevelBot
{
    private MobileCran? _crane;
    private RopeWinch? _winch;

    private MobileCran? Crane(BotContext c) => _crane ??= c.Machine<MobileCran>();

    private RopeWinch? Winch(BotContext c) => _winch ??= c.Machine<RopeWinch>();

    protected override Rope? RopeOf(BotContext c) => Winch(c)?.Rope;

    protected override Node? SlewCentre(BotContext c) => Crane(c)?.body;

    protected override (float Angle, float Min, float Max)? SlewRange(BotContext c) =>
        Crane(c) is { body: { } body } crane ? (JointDrive.SignedAngle(body.LocalEulerAngles.Y), crane.minBody, crane.maxBody) : null;

    protected override void Slew(BotContext c, float degrees)
    {
        if (Crane(c) is not { } crane) return;
        var step = MobileCran.SlewStep.Y;
        c.SetAxis(crane.bodycontroll, MathF.Abs(degrees) < step ? 0f : -MathF.Sign(degrees));
    }

    protected override void Reach(BotContext c, float metres)
    {
        if (Crane(c) is not { cranRod: { } rod } crane) return;
        // A rod step moves the tip by the step's share of the rod's length (the reach along the boom's slope is a little less).
        var step = MobileCran.RodStep.Y * ReachPerScale(crane, rod);
        c.SetAxis(crane.RopeTrollycontroll, MathF.Abs(metres) < step ? 0f : MathF.Sign(metres));
    }

    // Flat reach gained per unit of the rod's scale y: the tip's flat distance from the rod's root over the scale.
    private static float ReachPerScale(MobileCran crane, Node rod)
    {
        if (crane.position is not { } tip || rod.LocalScale.Y <= 0f) return 1f;
        var d = tip.Position - rod.Position;
        return new System.Numerics.Vector2(d.X, d.Z).Length() / rod.LocalScale.Y;
    }

    protected override void Hoist(BotContext c, int direction)
    {
        if (Winch(c) is { } winch) c.SetAxis(winch.ropecontroll, direction);
    }
}
