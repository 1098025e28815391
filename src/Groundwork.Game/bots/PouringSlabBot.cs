using Groundwork.Game.Machines;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays Pouring a slab: drives up the lane to the stop line, switches the mixer on, and for
/// each bay in turn creeps until the concrete lands in the middle of it, tips the drum until the
/// bay is full, tips it back and waits for the stream to stop before moving on.
/// </summary>
public sealed class PouringSlabBot : PourBot
{
    private const float LaneSpeed = 5f;
    private const float ApproachSpeed = 2.2f;
    private const float CreepSpeed = 0.8f;
    // Slow down this far before the stop line.
    private const float SlowDownDistance = 14f;

    private Mixture? _mixer;
    private PourTarget[]? _bays;
    private Node? _laneEnd, _stopLine;

    public override float TimeLimit => 200f;

    protected override void Play(BotContext c)
    {
        _mixer ??= c.Machine<Mixture>();
        _bays ??= [.. c.LevelRoot.GetComponentsInChildren<PourTarget>(includeInactive: true)];
        (_laneEnd, _stopLine) = (_laneEnd ?? c.Find("Route/LaneEnd"), _stopLine ?? c.Find("StopLine"));
        if (_mixer?.particle is not { } outflow || _laneEnd is null) return;
        var truck = _mixer.Node;
        var bay = Current(_bays);
        if (bay is null)
        {
            if (_stopLine is not { ActiveSelf: true }) StopPouring(c);
            else DriveToLine(c, truck, _stopLine);
            return;
        }
        if (!_mixer.on)
        {
            Driver.Stop(c);
            if (_mixer.onbtn is { } on) TapOnce(c, on.Node);
            return;
        }
        var pouring = _mixer.StateBody == 1;
        // Where the concrete comes down (under the outlet until some has landed this pour).
        var short_ = Ahead(truck, pouring ? Landing(outflow) : outflow.Node.Position, bay.Node.TransformPoint(bay.center));
        var tolerance = bay.size.Z * 0.15f;
        if (short_ > tolerance)
        {
            // Not yet over the bay: no pouring on the way, and wait for the stream to stop first.
            if (pouring && !Inside(bay, outflow)) TapOnce(c, _mixer.unloadbtn?.Node);
            if (!pouring && outflow.maxParticles > 0) Driver.Stop(c);
            else Driver.Toward(c, truck, _laneEnd.Position, CreepSpeed);
            return;
        }
        Driver.Stop(c);
        if (!pouring && MathF.Abs(Speed(truck)) < 0.2f) TapOnce(c, _mixer.unloadbtn?.Node);
    }

    // The concrete is landing in the bay (then the truck creeps on while it pours).
    private static bool Inside(PourTarget bay, Platform.Rendering.ParticleSystem outflow) => bay.Contains(Landing(outflow));

    private void StopPouring(BotContext c)
    {
        Driver.Stop(c);
        if (_mixer!.StateBody == 1) TapOnce(c, _mixer.unloadbtn?.Node);
    }

    private void DriveToLine(BotContext c, Node truck, Node line)
    {
        var left = Ahead(truck, truck.Position, line.Position);
        Driver.Toward(c, truck, _laneEnd!.Position, left > SlowDownDistance ? LaneSpeed : ApproachSpeed);
    }
}
