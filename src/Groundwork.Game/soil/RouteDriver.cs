using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Soil;

/// <summary>
/// Drives the <see cref="VehicleController"/> on its node along route nodes given by code
/// (<see cref="Follow"/>): steers by the bearing of the next node, passes a node on the way within
/// <see cref="passRadius"/>, slows for sharp bearings and for the last node, and stops within
/// <see cref="arriveRadius"/> of it. With no route it stands braked.
/// </summary>
public sealed class RouteDriver : Component
{
    public float speed = 4f;
    public float passRadius = 3f;
    public float arriveRadius = 0.5f;
    /// <summary>Bearing (degrees) that gives full steer.</summary>
    public float fullSteerAngle = 30f;

    private VehicleController? _controller;
    private Node[] _route = [];
    private int _next, _end;

    /// <summary>True while nodes of the route are still ahead.</summary>
    public bool Driving => _next < _end;
    /// <summary>Index (in the array given to <see cref="Follow"/>) of the node being driven to.</summary>
    public int Next => _next;
    /// <summary>Stopped with no route ahead.</summary>
    public bool Parked => !Driving && MathF.Abs(_controller?.forwardSpeed ?? 0f) < 0.15f;

    /// <summary>Drives through route[from] .. route[to - 1] and stops at the last of them.</summary>
    public void Follow(Node[] route, int from, int to)
    {
        _route = route;
        _next = Math.Max(from, 0);
        _end = Math.Min(to, route.Length);
    }

    protected override void Awake() => _controller = Node.GetComponent<VehicleController>();

    protected override void FixedUpdate()
    {
        if (_controller is null) return;
        if (!Driving)
        {
            (_controller.Throttle, _controller.Steer, _controller.Brake) = (0f, 0f, 1f);
            return;
        }
        var target = _route[_next].Position;
        var local = Node.InverseTransformPoint(target);
        var distance = new Vector2(local.X, local.Z).Length();
        var last = _next == _end - 1;
        // A node passed (behind the vehicle and near) counts as reached: no circling back for it.
        if (distance < (last ? arriveRadius : passRadius) || (local.Z < 0f && distance < passRadius))
        {
            _next++;
            FixedUpdate();
            return;
        }
        var bearing = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        _controller.Steer = Math.Clamp(bearing / fullSteerAngle, -1f, 1f);
        var wanted = speed * (1f - 0.6f * Math.Clamp(MathF.Abs(bearing) / 90f, 0f, 1f));
        if (last) wanted = MathF.Min(wanted, 0.3f + 0.5f * distance);
        var current = _controller.forwardSpeed;
        if (current > wanted + 0.5f)
        {
            _controller.Throttle = 0f;
            _controller.Brake = Math.Clamp((current - wanted) / 2f, 0.2f, 1f);
        }
        else
        {
            _controller.Brake = 0f;
            _controller.Throttle = current < wanted ? Math.Clamp((wanted - current) / 2f + 0.3f, 0.3f, 1f) : 0.1f;
        }
    }
}
