using System.Numerics;
using Groundwork.Game.Loads;
using Groundwork.Game.Machines;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays the shipyard: for each hull block the hook's picker points at (its loads and their
/// places, in order), hauls the hook up, drives travel and trolley until the grab is over the
/// block or its place, and lowers it until the block is taken or the drop opens, then presses
/// DROP. Travel and trolley follow the camera, so the bot works out from the crane how far each
/// control moves the hook right now and solves for the pair of inputs that heads at the target.
/// </summary>
public sealed class ShipyardBot : LevelBot
{
    private const float Aligned = 0.35f;      // metres between grab and target, flat
    private const float Gain = 1.2f;          // wanted speed per metre of gap
    private const float HighEnough = 0.3f;    // rope within this of its shortest before crossing

    private ShipBuildingCrane? _crane;
    private AttachOnCollision_QR2? _picker;
    private DropGate? _gate;
    private bool _dropHeld;

    public override float TimeLimit => 240f;

    public override void Step(BotContext c)
    {
        c.DismissObjectiveCard();
        _crane ??= c.Machine<ShipBuildingCrane>();
        _picker ??= c.Machine<AttachOnCollision_QR2>();
        _gate ??= c.LevelRoot.GetComponent<DropGate>();
        if (_crane is not { rope: { } rope } crane || _picker is not { } picker || _gate is null) return;
        if (_dropHeld)
        {
            c.SetAxis("Drop", 0f);
            _dropHeld = false;
            return;
        }

        var carrying = AttachOnCollision_QR2.Picked;
        var targets = carrying ? picker.positions : picker.pickables;
        if (picker.count >= targets.Length || targets[picker.count] is not { } target)
        {
            Hold(c, crane);
            return;
        }
        if (carrying && _gate.open)
        {
            Hold(c, crane);
            c.SetAxis("Drop", 1f);
            _dropHeld = true;
            return;
        }

        var gap = target.Position - picker.Node.Position;
        var flat = new Vector2(gap.X, gap.Z);
        if (flat.Length() > Aligned)
        {
            // Cross with the hook (and any block on it) hauled right up, clear of the ship.
            var up = rope.LocalScale.Y > crane.rope_min.Y + HighEnough;
            c.SetAxis(crane.rope_axis, up ? -1f : 0f);
            if (up) Steer(c, crane, Vector2.Zero);
            else Steer(c, crane, flat);
            return;
        }
        Steer(c, crane, flat);
        // Over it: lower until the grab takes the block or reaches the place's zone.
        c.SetAxis(crane.rope_axis, 1f);
    }

    // Inputs for travel and trolley whose hook motion heads along the gap, easing off near it.
    private static void Steer(BotContext c, ShipBuildingCrane crane, Vector2 gap)
    {
        var a = Flat(CarriageArrows.WorldDirection(crane, 1)) * crane.speed;
        var b = Flat(CarriageArrows.WorldDirection(crane, 2)) * crane.speed;
        var wanted = gap * Gain;
        if (wanted.Length() > crane.speed) wanted = Vector2.Normalize(wanted) * crane.speed;
        // wanted = u1 a + u2 b
        var det = a.X * b.Y - a.Y * b.X;
        if (MathF.Abs(det) < 1e-3f)
        {
            // The camera looks across a track: turn it a little until both controls work again.
            c.SetAxis("CameraHorizontal", 1f);
            c.SetAxis(crane.body1_axis, 0f);
            c.SetAxis(crane.body2_axis, 0f);
            return;
        }
        c.SetAxis("CameraHorizontal", 0f);
        var u1 = (wanted.X * b.Y - wanted.Y * b.X) / det;
        var u2 = (a.X * wanted.Y - a.Y * wanted.X) / det;
        var scale = MathF.Max(1f, MathF.Max(MathF.Abs(u1), MathF.Abs(u2)));
        c.SetAxis(crane.body1_axis, u1 / scale);
        c.SetAxis(crane.body2_axis, u2 / scale);
    }

    private static void Hold(BotContext c, ShipBuildingCrane crane)
    {
        c.SetAxis(crane.body1_axis, 0f);
        c.SetAxis(crane.body2_axis, 0f);
        c.SetAxis(crane.rope_axis, 0f);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
