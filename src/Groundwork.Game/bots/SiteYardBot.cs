using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays the site yard: the checkpoints, then waits before the loading bay until its gate is
/// gone, drives down the lane slowing near the end, and stops at the line.
/// </summary>
public sealed class SiteYardBot : TruckLevelBot
{
    // Before the bay gate, on the lane's centre line, and far down the lane (aimed at, never reached).
    private static readonly Vector3 BayApproach = new(17f, 0f, 11.2f);
    private static readonly Vector3 GateWait = new(21.5f, 0f, 11.9f);
    private static readonly Vector3 LaneEnd = new(48f, 0f, 11.9f);
    private const float SlowDownX = 33f;

    private bool _approached;
    private Node? _gate;

    public override float TimeLimit => 150f;

    protected override int StopObjective => 1;

    protected override void DriveToStop(BotContext c, Node truck)
    {
        if (!_approached)
        {
            if (Driver.Toward(c, truck, BayApproach, CruiseSpeed * 0.6f) < 3f) _approached = true;
            return;
        }
        if ((_gate ??= c.Find("Bay/Gate")) is { ActiveSelf: true })
        {
            if (Driver.Distance(truck, GateWait) < 2.5f) Driver.Stop(c);
            else Driver.Toward(c, truck, GateWait, LaneSpeed);
            return;
        }
        Driver.Toward(c, truck, LaneEnd, truck.Position.X > SlowDownX ? CreepSpeed : LaneSpeed);
    }
}
