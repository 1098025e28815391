using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Steers a wheeled vehicle at a point through the driving axes: steer by the bearing of the
/// point, throttle to hold a speed, brake when too fast or told to stop.
/// </summary>
public sealed class Driver(string throttleAxis = "Vertical", string steerAxis = "Horizontal", string brakeAxis = "Brake")
{
    private Node? _vehicle;
    private VehicleController? _controller;

    /// <summary>Bearing (degrees) that gives full steer.</summary>
    public float FullSteerAngle { get; set; } = 28f;

    /// <summary>Flat distance from the vehicle to a point.</summary>
    public static float Distance(Node vehicle, Vector3 point)
    {
        var d = point - vehicle.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>Bearing of a point from the vehicle's heading, degrees, positive to the right.</summary>
    public static float Bearing(Node vehicle, Vector3 point)
    {
        var local = vehicle.InverseTransformPoint(point);
        return MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
    }

    /// <summary>
    /// A tracked machine turns on the spot (no throttle, full steer) while the point lies further
    /// off its heading than this (degrees); unset: it always drives on while it steers.
    /// </summary>
    public float? TurnOnTheSpotAngle { get; set; }

    /// <summary>Drives toward <paramref name="point"/> at up to <paramref name="speed"/> m/s; returns the flat distance left.</summary>
    public float Toward(BotContext c, Node vehicle, Vector3 point, float speed)
    {
        var bearing = Bearing(vehicle, point);
        if (TurnOnTheSpotAngle is { } spot && MathF.Abs(bearing) > spot)
        {
            c.SetAxis(throttleAxis, 0f);
            c.SetAxis(brakeAxis, 0f);
            c.SetAxis(steerAxis, MathF.Sign(bearing));
            return Distance(vehicle, point);
        }
        c.SetAxis(steerAxis, Math.Clamp(bearing / FullSteerAngle, -1f, 1f));
        // Sharp bearings call for a slow turn.
        var wanted = speed * (1f - 0.6f * Math.Clamp(MathF.Abs(bearing) / 90f, 0f, 1f));
        if (!ReferenceEquals(vehicle, _vehicle))
        {
            _vehicle = vehicle;
            _controller = vehicle.GetComponent<VehicleController>();
        }
        var current = _controller?.forwardSpeed ?? 0f;
        if (current > wanted + 1f)
        {
            c.SetAxis(throttleAxis, 0f);
            c.SetAxis(brakeAxis, Math.Clamp((current - wanted) / 3f, 0.2f, 1f));
        }
        else
        {
            c.SetAxis(brakeAxis, 0f);
            c.SetAxis(throttleAxis, current < wanted ? Math.Clamp((wanted - current) / 2f + 0.35f, 0.35f, 1f) : 0.2f);
        }
        return Distance(vehicle, point);
    }

    /// <summary>Full brake, no throttle, wheels straight.</summary>
    public void Stop(BotContext c)
    {
        c.SetAxis(throttleAxis, 0f);
        c.SetAxis(steerAxis, 0f);
        c.SetAxis(brakeAxis, 1f);
    }
}
