using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays the quarry: swings the upper structure to whichever zone is on (the gravel pile or the
/// truck), with the boom raised while it carries a load, and lowers the boom until the zone has
/// counted. The excavator's axes are analogue: the swing eases off as the bearing closes.
/// Upper structure, boom and their limits come from the machine's <see cref="ExcavatorControl"/>.
/// </summary>
public sealed class QuarryBot : LevelBot
{
    private const float CarryMargin = 4f;           // a load swings with the boom this far below its upper limit
    private const float Aligned = 2.5f;

    private Node? _machine, _upper, _boom, _pile, _truck, _load;
    private float _rest;                            // the upper structure's angle when it faces forward
    private float _carryBoom;                       // boom angle (as read) for swinging a load

    public override float TimeLimit => 200f;

    public override void Step(BotContext c)
    {
        c.DismissObjectiveCard();
        if (_machine is null && c.Machine<ExcavatorControl>() is { body: { } body, lBow: { } boomJoint } machine)
        {
            (_machine, _upper, _boom) = (machine.Node, body, boomJoint);
            // The swing range is centred on straight ahead.
            _rest = (machine.minBody + machine.maxBody) / 2f;
            _carryBoom = machine.maxLBow - CarryMargin;
        }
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
            c.SetAxis(ExcavatorAxes.Boom, carrying && boom < _carryBoom ? 1f : 0f);
            return;
        }

        var local = _machine.InverseTransformPoint(zone.Position);
        var wanted = _rest + MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        var aligned = JointServo.Proportional(c, ExcavatorAxes.Body, _upper.LocalEulerAngles.Y, wanted, 25f, Aligned);
        if (!aligned)
        {
            // Swing with a load only once the boom is up; the empty bucket swings as it is.
            var lift = carrying && boom < _carryBoom;
            c.SetAxis(ExcavatorAxes.Boom, lift ? 1f : 0f);
            if (lift) c.SetAxis(ExcavatorAxes.Body, 0f);
            return;
        }
        // Over the zone: lower until it counts (it switches itself off).
        c.SetAxis(ExcavatorAxes.Boom, -0.6f);
    }
}
