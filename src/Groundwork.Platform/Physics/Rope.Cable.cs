using System.Numerics;
using Groundwork.Platform.Rendering;

namespace Groundwork.Platform.Physics;

// The visible cable: a line renderer on the rope's node (one is added when the node has none),
// refreshed after every frame's motion from the anchor to the hook, at their drawn poses.
public sealed partial class Rope
{
    public const int CablePointCount = 12;

    private LineRenderer? _cable;
    private bool _ownCable;

    /// <summary>Draws the rope (a line renderer on this node; one is added, with the width and colour below, when there is none).</summary>
    public bool drawCable { get; set; } = true;

    public float cableWidth { get; set; } = 0.04f;

    public Color cableColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    private void AddCable()
    {
        if (!drawCable) return;
        if (_ownCable && _cable is { IsDestroyed: false } own)
        {
            own.Enabled = true;
            return;
        }
        _cable = GetComponent<LineRenderer>();
        if (_cable is not null) return;
        _cable = new LineRenderer { width = cableWidth, color = cableColor };
        _ownCable = true;
        Node.AddComponent(_cable);
    }

    /// <summary>A rope switched off takes the cable it added with it.</summary>
    private void HideCable()
    {
        if (_ownCable && _cable is { IsDestroyed: false } own) own.Enabled = false;
    }

    protected internal override void LateUpdate()
    {
        if (!drawCable || _cable is not { IsDestroyed: false } line || Engine is not { } engine) return;
        line.useWorldSpace = true;
        if (line.positions.Length != CablePointCount) line.positionCount = CablePointCount;
        // Interpolating bodies are drawn between physics poses: end the cable where they are drawn.
        var alpha = engine.Clock.FixedAlpha;
        var physics = engine.Physics;
        var a = Vector3.Transform(anchorOffset, physics.GetInterpolatedWorldMatrix(Node, alpha));
        var b = hook is { } h ? Vector3.Transform(hookOffset, physics.GetInterpolatedWorldMatrix(h, alpha)) : a;
        CablePoints(line.positions, a, b);
    }
}
