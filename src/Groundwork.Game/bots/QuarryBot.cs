using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays the quarry: swings the upper structure to whichever zone is on (the gravel pile or the
/// truck), with the boom raised while it carries a load, and lowers the boom until the zone has
/// counted. The excavator's axes are analogue: the swing eases off as the bearing closes.
/// </summary>
public sealed class QuarryBot : LevelBot
{
    private const string Machine = "Excavator";
    private const float Rest = 180f;                // the upper structure's angle when it faces forward
    private const float CarryBoom = 80f;            // boom angle (as read) for swinging a load
    private const float Aligned = 2.5f;

    private Node? _machine, _upper, _boom, _pile, _truck, _load;

    public override float TimeLimit => 200f;

    public override void Step(BotContext c)
    {
        c.DismissObjectiveCard();
        _machine ??= c.Find(Machine);
        _upper ??= c.Find(Machine + "/Turntable/Upper");
        _boom ??= c.Find(Machine + "/Turntable/Upper/BoomMount/BoomBase/Boom");
        _pile ??= c.Find("PileZone");
        _truck ??= c.Find("TruckZone");
        _load ??= c.Find("BucketLoad");
        if (_machine is null || _upper is null || _boom is null || _pile is null || _truck is null || _load is null) return;

        var zone = _pile.ActiveSelf ? _pile : _truck.ActiveSelf ? _truck : null;
        var carrying = _load.ActiveSelf;   // shown from the pick until the truck takes it
        var boom = _boom.LocalEulerAngles.Z;
        if (zone is null)
        {
            // Between objectives: lift a load clear of the truck's sides, else wait.
            c.SetAxis(ExcavatorAxes.Body, 0f);
            c.SetAxis(ExcavatorAxes.Boom, carrying && boom < CarryBoom ? 1f : 0f);
            return;
        }

        var local = _machine.InverseTransformPoint(zone.Position);
        var wanted = Rest + MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        var aligned = JointServo.Proportional(c, ExcavatorAxes.Body, _upper.LocalEulerAngles.Y, wanted, 25f, Aligned);
        if (!aligned)
        {
            // Swing with a load only once the boom is up; the empty bucket swings as it is.
            var lift = carrying && boom < CarryBoom;
            c.SetAxis(ExcavatorAxes.Boom, lift ? 1f : 0f);
            if (lift) c.SetAxis(ExcavatorAxes.Body, 0f);
            return;
        }
        // Over the zone: lower until it counts (it switches itself off).
        c.SetAxis(ExcavatorAxes.Boom, -0.6f);
    }
}
