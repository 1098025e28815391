using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays the site yard: the checkpoints, then along the level's "Route" nodes: to the bay's
/// approach, waits before the gate until it is gone, drives down the lane, creeps once past the
/// slow-down mark, and stops at the line.
/// </summary>
public sealed class SiteYardBot : TruckLevelBot
{
    private bool _approached;
    private Node? _gate, _bayApproach, _gateWait, _slowDown, _laneEnd;

    public override float TimeLimit => 150f;

    protected override int StopObjective => 1;

    protected override void DriveToStop(BotContext c, Node truck)
    {
        if (_laneEnd is null)
        {
            (_bayApproach, _gateWait, _slowDown, _laneEnd) = (c.Find("Route/BayApproach"), c.Find("Route/GateWait"), c.Find("Route/SlowDown"), c.Find("Route/LaneEnd"));
            if (_bayApproach is null || _gateWait is null || _slowDown is null || _laneEnd is null)
            {
                _laneEnd = null;
                Driver.Stop(c);
                return;
            }
        }
        if (!_approached)
        {
            if (Driver.Toward(c, truck, _bayApproach!.Position, CruiseSpeed * 0.6f) < 3f) _approached = true;
            return;
        }
        var gateWait = _gateWait!.Position;
        if ((_gate ??= c.Find("Bay/Gate")) is { ActiveSelf: true })
        {
            if (Driver.Distance(truck, gateWait) < 2.5f) Driver.Stop(c);
            else Driver.Toward(c, truck, gateWait, LaneSpeed);
            return;
        }
        var laneEnd = _laneEnd.Position;
        // Past the mark along the lane (from the gate toward its end).
        var pastMark = Vector3.Dot(truck.Position - _slowDown!.Position, laneEnd - gateWait) > 0f;
        Driver.Toward(c, truck, laneEnd, pastMark ? CreepSpeed : LaneSpeed);
    }
}
