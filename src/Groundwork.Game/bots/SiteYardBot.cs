using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays the site yard: drives the truck through the active checkpoint, waits at the loading bay
/// until its gate is gone, drives down the lane to the stop line and holds still while loading.
/// </summary>
public sealed class SiteYardBot : LevelBot
{
    private const string Truck = "SiteTruck";
    private const float CruiseSpeed = 7.5f;
    private const float LaneSpeed = 3.5f;
    private const float CreepSpeed = 1.6f;

    // Before the bay gate, on the lane's centre line, and far down the lane (aimed at, never reached).
    private static readonly Vector3 BayApproach = new(17f, 0f, 11.2f);
    private static readonly Vector3 GateWait = new(21.5f, 0f, 11.9f);
    private static readonly Vector3 LaneEnd = new(48f, 0f, 11.9f);
    private const float SlowDownX = 33f;

    private readonly Driver _driver = new();
    private bool _approached;

    public override string LevelName => "SiteYard";

    public override float TimeLimit => 150f;

    public override void Step(BotContext c)
    {
        c.DismissObjectiveCard();
        var truck = c.Find(Truck);
        if (truck is null) return;

        var checkpoint = ActiveCheckpoint(c);
        if (checkpoint is not null)
        {
            // Aim beyond the gate along its heading, so the truck passes through it square.
            _driver.Toward(c, truck, checkpoint.Position + checkpoint.Forward * 4f, CruiseSpeed);
            return;
        }

        // Parked: the stop-line objective is done (its step is counted, or the next one is current).
        if (c.ObjectiveIndex >= 2 || (c.ObjectiveIndex == 1 && c.Mission is { count: >= 1 }))
        {
            _driver.Stop(c);
            return;
        }

        if (!_approached)
        {
            if (_driver.Toward(c, truck, BayApproach, CruiseSpeed * 0.6f) < 3f) _approached = true;
            return;
        }

        var gateOpen = c.Find("Bay/Gate") is not { ActiveSelf: true };
        if (!gateOpen)
        {
            if (Driver.Distance(truck, GateWait) < 2.5f) _driver.Stop(c);
            else _driver.Toward(c, truck, GateWait, LaneSpeed);
            return;
        }

        var speed = truck.Position.X > SlowDownX ? CreepSpeed : LaneSpeed;
        _driver.Toward(c, truck, new Vector3(LaneEnd.X, 0f, LaneEnd.Z), speed);
    }

    private static Node? ActiveCheckpoint(BotContext c)
    {
        for (var i = 1; i <= 3; i++)
        {
            var cp = c.Find("Course/Checkpoint" + i);
            if (cp is { ActiveSelf: true }) return cp;
        }
        return null;
    }
}
