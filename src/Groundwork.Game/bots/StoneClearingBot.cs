using Groundwork.Game.Machines;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays the stone clearing: rams the rock with the blade down (backing off and ramming again
/// while pieces are left), then drives the blade into each loose stone, then onto the marked spot
/// by the truck and lets go while the dozer tips the stones in.
/// </summary>
public sealed class StoneClearingBot : LevelBot
{
    private const float RamSpeed = 3f;
    private const float ScoopSpeed = 1.6f;
    private const float SpotSpeed = 2.2f;
    private const float StuckSpeed = 0.25f;
    private const float TurnOnTheSpot = 40f;
    private const float StuckSeconds = 1.2f;
    private const float BackOffSeconds = 2.5f;

    private Node? _dozer, _rock, _spot, _stoneGroup;
    private Node[]? _stones;
    private VehicleController? _vehicle;
    private Driver? _driver;
    private float _stuckFor, _backOffUntil;

    public override float TimeLimit => 150f;

    public override void Step(BotContext c)
    {
        c.DismissObjectiveCard();
        if (!LookUp(c)) return;
        var dozer = _dozer!;
        var driver = _driver!;
        if (!_vehicle!.playerControl)
        {
            c.ReleaseAll(); // the level has the dozer now
            return;
        }
        if (c.LevelTime < _backOffUntil)
        {
            BackOff(c);
            return;
        }
        switch (c.ObjectiveIndex)
        {
            case 0 when c.Mission is { allow: true }:
                Push(c, driver.Toward(c, dozer, _rock!.Position, RamSpeed));
                break;
            case 1 when NextStone() is { } stone:
                Push(c, driver.Toward(c, dozer, stone.Position, ScoopSpeed));
                break;
            case 2 when _spot!.ActiveSelf:
                driver.Toward(c, dozer, _spot.Position, SpotSpeed);
                break;
            default:
                driver.Stop(c); // an objective is being counted, or the stones are still coming
                break;
        }
    }

    // Pushing into something that does not give: back off and come at it again.
    private void Push(BotContext c, float distance)
    {
        var slow = MathF.Abs(_vehicle!.forwardSpeed) < StuckSpeed;
        _stuckFor = slow && distance < 8f ? _stuckFor + c.Engine.Clock.DeltaTime : 0f;
        if (_stuckFor < StuckSeconds) return;
        _stuckFor = 0f;
        _backOffUntil = c.LevelTime + BackOffSeconds;
    }

    private void BackOff(BotContext c)
    {
        c.SetAxis(_vehicle!.brakeAxis, 0f);
        c.SetAxis(_vehicle.steerAxis, 0f);
        c.SetAxis(_vehicle.throttleAxis, -0.7f);
    }

    // The loose stone nearest the dozer that still lies in its group.
    private Node? NextStone()
    {
        Node? best = null;
        var bestDistance = float.MaxValue;
        foreach (var s in _stones!)
        {
            if (s.IsDestroyed || s.Parent != _stoneGroup || !s.ActiveInHierarchy) continue;
            var d = Driver.Distance(_dozer!, s.Position);
            if (d < bestDistance) (best, bestDistance) = (s, d);
        }
        return best;
    }

    private bool LookUp(BotContext c)
    {
        if (_driver is not null) return true;
        _dozer = c.Machine<BullDozerControls>()?.Node;
        _vehicle = _dozer?.GetComponent<VehicleController>();
        (_rock, _spot, _stoneGroup) = (c.Find("Rock"), c.Find("UnloadSpot"), c.Find("Stones"));
        if (_dozer is null || _vehicle is null || _rock is null || _spot is null || _stoneGroup is null) return false;
        _stones = [.. _stoneGroup.Children];
        _driver = new Driver(_vehicle.throttleAxis, _vehicle.steerAxis, _vehicle.brakeAxis) { TurnOnTheSpotAngle = TurnOnTheSpot };
        return true;
    }
}
