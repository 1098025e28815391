using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays the yard delivery: the checkpoints, then along the store's axis (the last checkpoint
/// lies on it) to the stop line, waiting short of it until the line is switched on.
/// </summary>
public sealed class YardDeliveryBot : TruckLevelBot
{
    private const float WaitShort = 9f;
    private const float SlowWithin = 11f;

    private Node? _bay;
    private Node? _stopLine;

    public override float TimeLimit => 150f;

    protected override int StopObjective => 1;

    protected override void DriveToStop(BotContext c, Node truck)
    {
        var bay = _bay ??= c.Find("DropBay");
        if (bay is null) return;
        var line = bay.Position;
        var beyond = line + bay.Forward * 8f;
        var toLine = Driver.Distance(truck, line);
        if ((_stopLine ??= c.Find("DropBay/StopLine")) is not { ActiveSelf: true } && toLine < WaitShort)
        {
            Driver.Stop(c);
            return;
        }
        Driver.Toward(c, truck, beyond, toLine < SlowWithin ? CreepSpeed : LaneSpeed);
    }
}
