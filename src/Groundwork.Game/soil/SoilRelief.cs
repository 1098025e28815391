using System.Numerics;
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Soil;

namespace Groundwork.Game.Soil;

/// <summary>
/// A mound (positive <see cref="height"/>) or a hollow (negative) shaped into the <see cref="ground"/>
/// where this node stands, when the level wakes: a smooth bell of <see cref="radius"/>, its flanks
/// no steeper than height × π / (2 × radius) (keep that under the angle of repose; a hollow stops at
/// the hard floor). Level data places a site's uneven ground with it.
/// </summary>
public sealed class SoilRelief : Component
{
    public DiggableGround? ground;
    [Measured(Measure.Height)]
    public float height = 0.5f;
    [Measured(Measure.Size)]
    public float radius = 3f;

    protected override void Awake()
    {
        if (ground is null || !(radius > 0f)) return;
        var field = ground.Field;
        var centre = ground.ToField(Node.Position);
        var h = field.Heights.Heights;
        int i0 = int.MaxValue, j0 = int.MaxValue, i1 = -1, j1 = -1;
        for (var j = 0; j < field.Rows; j++)
        for (var i = 0; i < field.Columns; i++)
        {
            var p = field.Heights.SamplePosition(i, j);
            var d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z));
            if (d >= radius) continue;
            var k = j * field.Columns + i;
            h[k] = MathF.Max(h[k] + height * 0.5f * (1f + MathF.Cos(MathF.PI * d / radius)), field.FloorHeight);
            (i0, j0, i1, j1) = (Math.Min(i0, i), Math.Min(j0, j), Math.Max(i1, i), Math.Max(j1, j));
        }
        if (i1 >= 0) field.Changed(i0, j0, i1, j1);
    }
}
