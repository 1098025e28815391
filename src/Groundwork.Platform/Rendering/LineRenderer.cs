using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Rendering;

/// <summary>
/// A polyline drawn as camera-facing strips of <see cref="width"/>. Points are in world space
/// when <see cref="useWorldSpace"/> is set, else in the node's local space (they move with it).
/// </summary>
public sealed class LineRenderer : Component, ISlotted
{
    public Vector3[] positions = [];
    public bool useWorldSpace = true;
    public float width = 0.05f;
    public Color color = Color.White;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    int ISlotted.Slot { get; set; } = -1;

    public int positionCount
    {
        get => positions.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a line has 0 or more points");
            if (value != positions.Length) Array.Resize(ref positions, value);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positions.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the line on '{Node?.Path}' has {positions.Length} points");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>Point <paramref name="index"/> in world space, whichever space it is stored in.</summary>
    public Vector3 GetWorldPosition(int index) =>
        useWorldSpace ? positions[index] : Vector3.Transform(positions[index], Node.WorldMatrix);

    protected internal override void OnEnable() => Engine?.Rendering.Register(this);
    protected internal override void OnDisable() => Engine?.Rendering.Unregister(this);
}
