using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// A multi-stage tipping ram between two anchors: its node sits on <see cref="from"/> with +Z
/// pointing at <see cref="to"/>, and its <see cref="stages"/> (each built from its origin along
/// +Z, <see cref="stageLength"/> long, widest first) spread evenly along the span, the last one
/// ending on <see cref="to"/>. A ram this long collapses into its first stage at rest.
/// </summary>
public sealed class TelescopicRam : Component
{
    public Node? from;
    public Node? to;
    public Node[] stages = [];
    public float stageLength = 1f;

    private AnchorSpan _span;
    private MissingReferences _missing;

    public float Length { get; private set; }

    protected override void LateUpdate()
    {
        if (!_missing.Has(this, from, nameof(from), "the ram stands still")
            || !_missing.Has(this, to, nameof(to), "the ram stands still")) return;
        if (!_span.Moved(from, to)) return;
        Length = AnchorSpan.Place(Node, from, to);
        // Stage i starts a share i/(n-1) of the way the stages must reach beyond the first.
        var reach = MathF.Max(Length - stageLength, 0f);
        var last = stages.Length - 1;
        for (var i = 0; i <= last; i++)
            if (stages[i] is { } stage) stage.LocalPosition = new Vector3(0f, 0f, last == 0 ? reach : reach * i / last);
        _span.Remember(from, to);
    }
}
