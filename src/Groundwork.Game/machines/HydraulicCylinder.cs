using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Keeps a hydraulic cylinder between two anchor nodes of a linkage: its node sits on
/// <see cref="from"/> with +Z pointing at <see cref="to"/>, and the <see cref="rod"/> child slides
/// along +Z so that its end stays on <see cref="to"/>. Build the barrel from the node's origin
/// along +Z and the rod from its own origin along +Z, <see cref="rodLength"/> long.
/// </summary>
public sealed class HydraulicCylinder : Component
{
    public Node? from;
    public Node? to;
    public Node? rod;
    public float rodLength = 1f;

    private AnchorSpan _span;
    private MissingReferences _missing;

    public float Length { get; private set; }

    protected override void LateUpdate()
    {
        if (!_missing.Has(this, from, nameof(from), "the cylinder stands still")
            || !_missing.Has(this, to, nameof(to), "the cylinder stands still")) return;
        if (!_span.Moved(from, to)) return;
        Length = AnchorSpan.Place(Node, from, to);
        if (rod is not null) rod.LocalPosition = new Vector3(0f, 0f, Length - rodLength) / Axial(Node.LossyScale.Z);
        _span.Remember(from, to);
    }

    private static float Axial(float scale) => MathF.Abs(scale) > 1e-6f ? scale : 1f;
}
