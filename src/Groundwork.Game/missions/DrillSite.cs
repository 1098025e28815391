using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Missions;

/// <summary>
/// Hands the driller's boom and drill head to the player only while the machine stands at one of
/// the <see cref="points"/>: its bit within <see cref="standRadius"/> of the point (flat distance)
/// and the machine slower than <see cref="standSpeed"/>. Driving between points, they stay locked.
/// </summary>
public sealed class DrillSite : Component
{
    public Driller? driller;
    public Node? bit;
    public Node[] points = [];
    public float standRadius = 2f;
    public float standSpeed = 0.3f;

    private VehicleController? _vehicle;
    private MissingReferences _missing;

    public bool standsAtPoint { get; private set; }

    protected override void Start() => _vehicle = driller?.GetComponent<VehicleController>();

    protected override void FixedUpdate()
    {
        if (!_missing.Has(this, driller, nameof(driller), "the driller keeps its controls as they are")
            || !_missing.Has(this, bit, nameof(bit), "the driller keeps its controls as they are")) return;
        standsAtPoint = Slow() && NearAPoint(bit.Position);
        driller.canControll = standsAtPoint;
    }

    private bool Slow() => _vehicle is null || MathF.Abs(_vehicle.forwardSpeed) < standSpeed;

    private bool NearAPoint(Vector3 at)
    {
        foreach (var p in points)
        {
            if (p is null || !p.ActiveInHierarchy) continue;
            var d = p.Position - at;
            if (d.X * d.X + d.Z * d.Z <= standRadius * standRadius) return true;
        }
        return false;
    }
}
