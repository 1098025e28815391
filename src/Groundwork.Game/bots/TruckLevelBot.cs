using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// The common plan of the site-truck levels: tap each objective card away, drive the level's
/// vehicle (the node of its <see cref="VehicleController"/>) through the
/// active checkpoint of "Course/Checkpoint1..n", then to the level's stop line (its own part),
/// and hold still with the brake on once the stop-line objective has counted.
/// </summary>
public abstract class TruckLevelBot : LevelBot
{
    protected const float CruiseSpeed = 7.5f;
    protected const float LaneSpeed = 3.5f;
    protected const float CreepSpeed = 1.6f;

    protected Driver Driver { get; } = new();

    private Node? _truck;
    private Node?[]? _checkpoints;

    /// <summary>Number of checkpoints under "Course".</summary>
    protected virtual int Checkpoints => 3;

    /// <summary>Index of the objective that is done when the truck reaches its stop line.</summary>
    protected abstract int StopObjective { get; }

    /// <summary>Drives from the last checkpoint to the stop line.</summary>
    protected abstract void DriveToStop(BotContext c, Node truck);

    public override void Step(BotContext c)
    {
        c.DismissObjectiveCard();
        var truck = _truck ??= c.Machine<VehicleController>()?.Node;
        if (truck is null) return;
        if (Stopped(c))
        {
            Driver.Stop(c);
            return;
        }
        var checkpoint = ActiveCheckpoint(c);
        if (checkpoint is not null)
        {
            // Aim beyond the gate along its heading, so the truck passes through it square.
            Driver.Toward(c, truck, checkpoint.Position + checkpoint.Forward * 4f, CruiseSpeed);
            return;
        }
        DriveToStop(c, truck);
    }

    // The stop-line step is counted (its wait runs) or a later objective is current.
    private bool Stopped(BotContext c) =>
        c.ObjectiveIndex > StopObjective || (c.ObjectiveIndex == StopObjective && c.Mission is { count: >= 1 });

    private Node? ActiveCheckpoint(BotContext c)
    {
        foreach (var cp in _checkpoints ??= FindCheckpoints(c))
            if (cp is { ActiveSelf: true }) return cp;
        return null;
    }

    // The gates exist from the start (switched off until their turn); they are looked up once. A
    // method of its own: a lambda that captures the context would cost a closure every step.
    private Node?[] FindCheckpoints(BotContext c) =>
        [.. Enumerable.Range(1, Checkpoints).Select(i => c.Find("Course/Checkpoint" + i))];
}
