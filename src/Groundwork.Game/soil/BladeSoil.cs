using System.Numerics;
using Groundwork.Platform.Content;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Soil;

namespace Groundwork.Game.Soil;

/// <summary>
/// The soil a dozer's blade pushes. It rides on <see cref="tool"/> (the blade; its node moves there
/// at wake-up, as a <see cref="SoilBucket"/> does). Driven forward, the cutting edge
/// (<see cref="edgeStart"/> to <see cref="edgeEnd"/>, blade space) cuts the <see cref="ground"/> above
/// it into the wedge in front of the blade, and where the ground lies below the edge the wedge fills it
/// up to the edge: held at grade, the blade cuts the high side and spreads onto the low side. More than
/// <see cref="capacity"/> m³ rolls off round both ends; turning sheds <see cref="turnSpill"/> of the wedge
/// per radian off the end that lags. Backing up (a few centimetres), or lifting the edge more than
/// <see cref="liftClear"/> above the soil, leaves the wedge as a heap where it stands. The <see cref="heap"/> node shows the wedge
/// (scaled about the edge so its cross-section grows with the volume), and the wedge drags on the
/// machine by <see cref="resistance"/> newtons per m³ while it pushes. Volume is kept: what the edge cut
/// is in the wedge or back on the ground (<see cref="BladeTally"/>).
/// </summary>
public sealed class BladeSoil : Component
{
    // Forward travel (m per step) under which the blade counts as standing still.
    private const float StillTravel = 1e-4f;
    // Backing off this far (m, without going forward again) leaves the wedge: a stalled machine's jolt does not.
    private const float BackOffDistance = 0.1f;
    // Heaps a wedge is laid down as, along the edge.
    private const int LayHeaps = 4;
    // Spill lands this far beyond the blade's end, as a heap of this radius (m).
    private const float SpillOut = 0.35f;
    private const float SpillRadius = 0.5f;
    private const float NoBudget = 1e6f;

    public Node? tool;
    public DiggableGround? ground;
    /// <summary>m³ the blade pushes before soil rolls off its ends.</summary>
    public float capacity = 3f;
    [Measured(Measure.Position)]
    public Vector3 edgeStart;
    [Measured(Measure.Position)]
    public Vector3 edgeEnd;
    /// <summary>The way the blade pushes, in its own space.</summary>
    public Vector3 forward = Vector3.UnitZ;
    /// <summary>How far the wedge reaches ahead of the edge when full (m): where a laid-down wedge is heaped.</summary>
    [Measured(Measure.Size)]
    public float wedgeLength = 1.5f;
    /// <summary>Share of the wedge lost per radian the blade turns while it pushes.</summary>
    public float turnSpill = 0.4f;
    [Measured(Measure.Size)]
    public float liftClear = 0.25f;
    /// <summary>Newtons against the push per m³ in the wedge (its weight times soil-on-soil friction).</summary>
    [Measured(Measure.Force)]
    public float resistance = 9000f;
    public Node? heap;

    private Vector3 _lastA, _lastB, _lastForward;
    private bool _hasLast;
    private float _backedOff;
    private RigidBody? _body;

    /// <summary>m³ in the wedge now.</summary>
    public float Carried { get; private set; }
    public BladeTally Tally { get; } = new();

    /// <summary>
    /// Called with the world point and the m³ each time soil leaves the wedge: a fill, a spill, a laid-down
    /// wedge, or soil pushed off the field (which the field cannot take: <see cref="BladeTally.Lost"/>).
    /// </summary>
    public Action<Vector3, float>? Placed { get; set; }

    /// <summary>World points of the cutting edge's ends and middle.</summary>
    public Vector3 EdgeA => Node.TransformPoint(edgeStart);
    public Vector3 EdgeB => Node.TransformPoint(edgeEnd);
    public Vector3 EdgeMiddle => Node.TransformPoint((edgeStart + edgeEnd) * 0.5f);

    /// <summary>World height of the edge above the soil below its middle (negative: in the soil); +∞ off the ground.</summary>
    public float Clearance
    {
        get
        {
            var m = EdgeMiddle;
            return ground is not null && ground.Covers(m) ? m.Y - ground.SurfaceY(m) : float.PositiveInfinity;
        }
    }

    protected override void Awake()
    {
        if (tool is not null && Node.Parent != tool)
        {
            Node.SetParent(tool, false);
            Node.LocalPosition = Vector3.Zero;
            Node.LocalRotation = Quaternion.Identity;
        }
        _body = Node.GetComponentInParent<RigidBody>();
        ShowHeap();
    }

    protected override void FixedUpdate()
    {
        var a = EdgeA;
        var b = EdgeB;
        var ahead = Horizontal(Node.TransformDirection(forward));
        if (ground is not null && _hasLast) Push(a, b, ahead);
        (_lastA, _lastB, _lastForward, _hasLast) = (a, b, ahead, true);
        ShowHeap();
    }

    private void Push(Vector3 a, Vector3 b, Vector3 ahead)
    {
        var travel = Vector3.Dot((a + b - _lastA - _lastB) * 0.5f, ahead);
        _backedOff = travel < 0f ? _backedOff - travel : 0f;
        if (_backedOff > BackOffDistance)
        {
            LayDown(a, b, ahead);      // backing off leaves the wedge where it stands
            return;
        }
        if (Carried > 0f && Clearance > liftClear)
        {
            LayDown(a, b, ahead);      // lifted clear: the blade rides over the wedge
            return;
        }
        if (travel > StillTravel)
        {
            var cut = ground!.Cut(_lastA, _lastB, a, b, NoBudget);
            Carried += cut;
            Tally.Cut += cut;
            if (Carried > 0f)
            {
                var filled = ground.Fill(_lastA, _lastB, a, b, Carried);
                Carried -= filled;
                Tally.Filled += filled;
                if (filled > 0f) Placed?.Invoke((a + b) * 0.5f, filled);
            }
        }
        if (Carried <= 0f) return;
        SpillOnTurn(a, b, ahead);
        if (Carried > capacity)
        {
            var over = Carried - capacity;
            Spill(b, Horizontal(b - a), ahead, over * 0.5f);
            Spill(a, Horizontal(a - b), ahead, over * 0.5f);
        }
        Resist(ahead, travel);
    }

    // The end that moves forward least as the blade turns is where the wedge slides off.
    private void SpillOnTurn(Vector3 a, Vector3 b, Vector3 ahead)
    {
        var turn = MathF.Abs(MathF.Atan2(_lastForward.X * ahead.Z - _lastForward.Z * ahead.X, Vector3.Dot(_lastForward, ahead)));
        if (turn <= 0f || turnSpill <= 0f) return;
        var volume = Carried * MathF.Min(1f, turnSpill * turn);
        var aGoes = Vector3.Dot(a - _lastA, ahead);
        var bGoes = Vector3.Dot(b - _lastB, ahead);
        if (aGoes < bGoes) Spill(a, Horizontal(a - b), ahead, volume);
        else Spill(b, Horizontal(b - a), ahead, volume);
    }

    private void Spill(Vector3 end, Vector3 outward, Vector3 ahead, float volume)
    {
        if (!(volume > 0f)) return;
        var at = end + outward * SpillOut + ahead * (WedgeReach * 0.5f);
        Carried -= volume;
        var placed = ground!.Deposit(at, volume, SpillRadius);
        Tally.Spilled += placed;
        Tally.Lost += volume - placed;
        Placed?.Invoke(at, volume);
    }

    private void LayDown(Vector3 a, Vector3 b, Vector3 ahead)
    {
        if (Carried <= 0f) return;
        var share = Carried / LayHeaps;
        var radius = MathF.Max(WedgeReach, Vector3.Distance(a, b) / LayHeaps);
        for (var k = 0; k < LayHeaps; k++)
        {
            var at = Vector3.Lerp(a, b, (k + 0.5f) / LayHeaps) + ahead * (WedgeReach * 0.5f);
            var placed = ground!.Deposit(at, share, radius);
            Tally.LaidDown += placed;
            Tally.Lost += share - placed;
            Placed?.Invoke(at, share);
        }
        Carried = 0f;
    }

    // The wedge drags against the push; never more than stops the machine within the step.
    private void Resist(Vector3 ahead, float travel)
    {
        if (_body is null || travel <= StillTravel || resistance <= 0f) return;
        var dt = Engine!.Clock.FixedDeltaTime;
        var stopping = _body.mass * travel / (dt * dt);
        _body.AddForceAtPosition(-ahead * MathF.Min(resistance * Carried, stopping), EdgeMiddle);
    }

    private float Share => capacity > 0f ? Math.Clamp(Carried / capacity, 0f, 1f) : 0f;
    private float WedgeReach => wedgeLength * MathF.Sqrt(Share);

    private void ShowHeap()
    {
        if (heap is null) return;
        var share = Share;
        heap.SetActive(share > 0.005f);
        var s = MathF.Sqrt(MathF.Max(share, 0.005f));
        heap.LocalScale = new Vector3(heap.LocalScale.X, s, s);
    }

    // The horizontal direction of v (forward when v is vertical).
    private static Vector3 Horizontal(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        var l = f.Length();
        return l > 1e-6f ? f / l : Vector3.UnitZ;
    }
}

/// <summary>
/// Where a blade's soil went (m³). Kept: <c>Cut = Carried + Filled + Spilled + LaidDown + Lost</c>, to float
/// rounding; <see cref="Lost"/> is soil pushed off the edge of the field.
/// </summary>
public sealed class BladeTally
{
    public double Cut;
    public double Filled;
    public double Spilled;
    public double LaidDown;
    public double Lost;
}
