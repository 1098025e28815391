using System.Numerics;
using Groundwork.Game.Loads;
using Groundwork.Game.Machines;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays the warehouse: for each pallet on the lorry ("Lorry load/Pallet1..n", nearest the dock
/// first) lowers the forks, drives in through the dock door and straight into the pallet until
/// the forks take it, lifts it to the jack's axis limit, backs out of the lorry, drives to the bay
/// whose zone is open, stops with the pallet over the bay and lowers it until the bay takes it,
/// then backs away. Limits, seat and the door come from the jack and the scene.
/// </summary>
public sealed class WarehouseBot : LevelBot
{
    private const float Cruise = 1.6f;
    private const float Creep = 0.6f;
    private const float LinedUp = 0.12f;   // metres, pallet centre to bay centre
    private const float DoorLead = 8f;     // metres in front of the door to line up on it
    private const float BayLead = 5f;      // metres short of a bay to line up on it
    private const float LookAhead = 1.2f;
    private const float UTurnBearing = 100f;
    private const float ReverseSteerSign = -1f;
    private const float TurnRoom = 5f;     // metres in from the door before turning round

    private readonly Driver _driver = new() { FullSteerAngle = 12f };
    private PalletJack? _jack;
    private Node? _door, _backingFrom;
    private readonly List<Node> _pallets = [];
    private readonly List<PalletBay> _bays = [];
    private float _seatAhead;
    private bool _outOfLorry, _onBayLine, _onDoorLine;
    private PalletBay? _lastBay;

    public override float TimeLimit => 320f;

    public override void Step(BotContext c)
    {
        c.DismissObjectiveCard();
        if (_jack is null && !Setup(c)) return;
        var jack = _jack!;
        var body = jack.Node;
        var lifter = jack.lifter!;

        if (_backingFrom is not null)
        {
            // Back off a placed pallet until the forks are clear of it.
            if (Driver.Distance(body, _backingFrom.Position) < 2.4f) { Reverse(c); return; }
            _backingFrom = null;
        }

        var carried = _pallets.Find(p => p.CompareTag("OnForks"));
        var door = _door!.Position;
        if (carried is null)
        {
            if (_onBayLine && _lastBay is not null) _backingFrom = _lastBay.Node;
            _outOfLorry = false;
            _onBayLine = false;
            if (_onDoorLine && body.Position.X > door.X + DoorLead + 2f) _onDoorLine = false;
            c.SetAxis(PalletJack.HandAxis, lifter.LocalPosition.Y > jack.minHand ? -1f : 0f);
            var next = _pallets.Find(p => p.CompareTag("Pallet"));
            if (next is null) { _driver.Stop(c); return; }
            // Come round to a point in front of the door, then follow the lorry's axis in.
            var lead = door + Vector3.UnitX * DoorLead;
            if (!_onDoorLine && Driver.Distance(body, lead) < 1.2f) _onDoorLine = true;
            if (!_onDoorLine) { TurnThenDrive(c, body, lead); return; }
            FollowLine(c, body, door, -Vector3.UnitX, Creep);
            return;
        }

        var bay = _bays.Find(b => b.Node.ActiveInHierarchy && b.placed is null);
        if (bay is null) { _driver.Stop(c); return; }
        _lastBay = bay;
        var bayCentre = bay.Node.Position;
        var short_ = bayCentre.X - carried.Position.X;
        if (_onBayLine && short_ <= LinedUp)
        {
            // Over the bay: stop and lower until the bay takes the pallet.
            _driver.Stop(c);
            c.SetAxis(PalletJack.HandAxis, -1f);
            return;
        }

        // Lift before moving: the pallet must be clear of the floor.
        if (lifter.LocalPosition.Y < jack.maxHand)
        {
            c.SetAxis(PalletJack.HandAxis, 1f);
            _driver.Stop(c);
            return;
        }
        c.SetAxis(PalletJack.HandAxis, 0f);
        // Back out of the lorry along its axis until the pallet is through the door.
        if (!_outOfLorry)
        {
            if (carried.Position.X < door.X + TurnRoom) { ReverseAlong(c, body, door, Vector3.UnitX); return; }
            _outOfLorry = true;
            _onDoorLine = false;
        }

        // Come to a point well west of the bay, then roll the pallet onto it along the bay's line.
        var lineUp = bayCentre - Vector3.UnitX * (_seatAhead + BayLead);
        if (!_onBayLine && Driver.Distance(body, lineUp) < 1.2f) _onBayLine = true;
        if (!_onBayLine) TurnThenDrive(c, body, lineUp);
        else FollowLine(c, body, bayCentre, Vector3.UnitX, short_ < 0.6f ? Creep * 0.5f : Creep);
    }

    // A point behind the jack: turn on the spot one way (the bearing flips sides at 180 degrees), then drive.
    private void TurnThenDrive(BotContext c, Node body, Vector3 point)
    {
        if (MathF.Abs(Driver.Bearing(body, point)) < UTurnBearing)
        {
            _driver.Toward(c, body, point, Cruise);
            return;
        }
        c.SetAxis("Brake", 0f);
        c.SetAxis("Horizontal", 1f);
        c.SetAxis("Vertical", 0.5f);
    }

    // Pure pursuit of a point a little ahead on the line: the jack settles onto it.
    private void FollowLine(BotContext c, Node body, Vector3 point, Vector3 dir, float speed)
    {
        var along = Vector3.Dot(body.Position - point, dir);
        _driver.Toward(c, body, point + dir * (along + LookAhead), speed);
    }

    private bool Setup(BotContext c)
    {
        if (c.Machine<PalletJack>() is not { lifter: { } } jack) return false;
        _door = c.Find("Site/DoorFrame");
        if (_door is null) return false;
        for (var i = 1; c.Find("Lorry load/Pallet" + i) is { } p; i++) _pallets.Add(p);
        foreach (var bay in c.LevelRoot.GetComponentsInChildren<PalletBay>(includeInactive: true)) _bays.Add(bay);
        var seat = jack.Node.GetComponentInChildren<ForkLifterPick>()?.child;
        _seatAhead = seat is null ? 0.8f : jack.Node.InverseTransformPoint(seat.Position).Z;
        _jack = jack;
        return _pallets.Count > 0 && _bays.Count > 0;
    }

    // Backs along the line, steering the leading (steered) end onto it.
    private static void ReverseAlong(BotContext c, Node body, Vector3 point, Vector3 dir)
    {
        var along = Vector3.Dot(body.Position - point, dir);
        var target = point + dir * (along + LookAhead);
        var behind = Euler.Signed(Driver.Bearing(body, target) - 180f);
        c.SetAxis("Brake", 0f);
        c.SetAxis("Horizontal", Math.Clamp(ReverseSteerSign * behind / 12f, -1f, 1f));
        c.SetAxis("Vertical", -0.6f);
    }

    private static void Reverse(BotContext c)
    {
        c.SetAxis("Brake", 0f);
        c.SetAxis("Horizontal", 0f);
        c.SetAxis("Vertical", -0.7f);
    }
}
