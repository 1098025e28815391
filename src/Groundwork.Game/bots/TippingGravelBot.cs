using Groundwork.Game.Machines;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays Tipping gravel: backs the trailer until its tailgate is over the first spot, tips until
/// the spot's heap is complete, lowers the body, drives out along the level's "Route" nodes to
/// line up with the second bay, backs in and tips again.
/// </summary>
public sealed class TippingGravelBot : PourBot
{
    private const float ReverseSpeed = 1.8f;
    private const float FinalReverseSpeed = 0.8f;
    private const float DriveSpeed = 4f;
    // Slow to the final speed this far from the spot, and call a waypoint reached this close.
    private const float FinalApproach = 5f;
    private const float WaypointReach = 3f;

    private Loader? _trailer;
    private PourTarget[]? _spots;
    private Node? _tip;
    private Node?[]? _route;
    private int _waypoint;
    private PourTarget? _tippedFor;
    private int _spotsDone;

    public override float TimeLimit => 240f;

    protected override void Play(BotContext c)
    {
        _trailer ??= c.Machine<Loader>();
        _spots ??= c.LevelRoot.GetComponentsInChildren<PourTarget>(includeInactive: true);
        _tip ??= TipButton(c);
        _route ??= [c.Find("Route/PullOut"), c.Find("Route/Swing"), c.Find("Route/LineUp"), c.Find("Route/Straight")];
        if (_trailer?.sandParticles is not { } outflow || _trailer.body is null) return;
        var tractor = _trailer.Node;
        var spot = Current(_spots);
        if (_trailer.StateBody == 1)
        {
            // Tipping: hold still until this spot is full, then lower the body.
            Driver.Stop(c);
            if (!ReferenceEquals(spot, _tippedFor)) TapOnce(c, _tip);
            return;
        }
        if (_tippedFor is not null && !ReferenceEquals(spot, _tippedFor))
        {
            _spotsDone++;
            _tippedFor = null;
            _waypoint = 0;
        }
        // Lowering: wait until the body is down before driving.
        if (_trailer.angle < _trailer.maxBody - _trailer.vec.Z || spot is null)
        {
            Driver.Stop(c);
            return;
        }
        // From the second spot on, drive out and line up along the route first.
        if (_spotsDone > 0 && _waypoint < _route.Length)
        {
            if (_route[_waypoint] is not { } point || Driver.Toward(c, tractor, point.Position, DriveSpeed) < WaypointReach) _waypoint++;
            return;
        }
        var centre = spot.Node.TransformPoint(spot.center);
        var behind = -Ahead(tractor, outflow.Node.Position, centre);
        if (behind > 0f)
        {
            Reverse(c, tractor, outflow.Node.Position, centre, behind > FinalApproach ? ReverseSpeed : FinalReverseSpeed);
            return;
        }
        // Beside the spot: pull forward to the line-up point and back in again.
        var under = outflow.Node.Position with { Y = centre.Y };
        if (!spot.Contains(under))
        {
            _waypoint = _route.Length - 1;
            _spotsDone = Math.Max(_spotsDone, 1);
            return;
        }
        Driver.Stop(c);
        if (MathF.Abs(Speed(tractor)) < 0.15f && TapOnce(c, _tip)) _tippedFor = spot;
    }

    // The on-screen TIP button is the one the level binds to its "Tip" key.
    private static Node? TipButton(BotContext c)
    {
        foreach (var binding in c.LevelRoot.GetComponents<ButtonKey>())
            if (binding.axis == "Tip" && binding.buttons.Length > 0) return binding.buttons[0].Node;
        return null;
    }
}
