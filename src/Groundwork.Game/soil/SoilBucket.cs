using System.Numerics;
using Groundwork.Game.Shell;
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Soil;

namespace Groundwork.Game.Soil;

/// <summary>
/// The soil a bucket carries. It rides on <see cref="tool"/> (the bucket; its node moves there at
/// wake-up, so a level can give a machine prefab its soil without changing it). Its cutting edge (<see cref="edgeStart"/> to <see cref="edgeEnd"/>,
/// in the bucket's space) cuts the <see cref="ground"/> as it moves mouth first through it, and the
/// cut soil goes in up to <see cref="capacity"/> m³. The <see cref="heap"/> node (a box hung from its
/// top) shows the fill. Tipped so the mouth points more than <see cref="pourAngle"/> below level,
/// the bucket pours: the soil leaves as a <see cref="SoilStream"/> of clods that land as heaps on
/// the highest soil below them — a truck bed (<see cref="beds"/>) or the ground. Soil landing on the
/// ground within <see cref="spillReach"/> of a bed is spilled: more than <see cref="spillTolerance"/>
/// m³ in one pour counts a fault.
/// </summary>
public sealed class SoilBucket : Component
{
    public Node? tool;
    public DiggableGround? ground;
    public DiggableGround[] beds = [];
    /// <summary>m³ the bucket holds heaped.</summary>
    public float capacity = 1f;
    [Measured(Measure.Position)]
    public Vector3 edgeStart;
    [Measured(Measure.Position)]
    public Vector3 edgeEnd;
    /// <summary>Where the soil leaves when it pours, in the bucket's space.</summary>
    [Measured(Measure.Position)]
    public Vector3 mouth;
    /// <summary>The way the open side of the bucket faces, in the bucket's space.</summary>
    public Vector3 mouthDirection = -Vector3.UnitY;
    public float pourAngle = 20f;
    /// <summary>m³ a second with the bucket tipped right over.</summary>
    public float pourRate = 1.5f;
    public Node? heap;
    /// <summary>How deep the heap hangs from its node when the bucket is full (m).</summary>
    [Measured(Measure.Size)]
    public float heapDepth = 0.4f;
    [Measured(Measure.Size)]
    public float spillReach = 3f;
    public float spillTolerance = 0.02f;

    private Vector3 _lastA, _lastB;
    private bool _hasLast;
    private float _spilledThisPour;
    private bool _pouring;
    private SoilStream? _stream;

    /// <summary>m³ in the bucket now.</summary>
    public float Fill { get; private set; }
    public bool IsPouring => _pouring;
    /// <summary>m³ poured that has not landed yet.</summary>
    public float VolumeInFlight => _stream?.VolumeInFlight ?? 0f;
    public SoilTally Tally { get; } = new();

    protected override void Awake()
    {
        if (tool is not null && Node.Parent != tool)
        {
            Node.SetParent(tool, false);
            Node.LocalPosition = Vector3.Zero;
            Node.LocalRotation = Quaternion.Identity;
        }
        _stream = new SoilStream(this);
        _stream.Build(ground?.Node.GetComponent<Platform.Rendering.MeshRenderer>()?.materials);
        ShowHeap();
    }

    protected override void FixedUpdate()
    {
        var dt = Engine!.Clock.FixedDeltaTime;
        var a = Node.TransformPoint(edgeStart);
        var b = Node.TransformPoint(edgeEnd);
        var open = Vector3.Normalize(Node.TransformDirection(mouthDirection));
        var tip = -open.Y - MathF.Sin(pourAngle * MathF.PI / 180f);
        if (tip > 0f && Fill > 0f)
        {
            var share = MathF.Min(1f, 0.25f + tip / (1f - MathF.Sin(pourAngle * MathF.PI / 180f)));
            var volume = MathF.Min(Fill, pourRate * share * dt);
            Fill -= volume;
            Tally.Poured += volume;
            _stream!.Emit(Node.TransformPoint(mouth), open, volume);
            _pouring = true;
        }
        else
        {
            _pouring = false;
            if (ground is not null && _hasLast && Fill < capacity)
            {
                // Soil goes in only while the edge moves, mouth leading (not when the bucket backs out
                // of the cut, nor from the soil that slumps round a bucket standing still).
                var motion = (a + b) * 0.5f - (_lastA + _lastB) * 0.5f;
                if (motion.LengthSquared() > 1e-8f && Vector3.Dot(motion, open) >= -0.5f * motion.Length())
                {
                    var cut = ground.Cut(_lastA, _lastB, a, b, capacity - Fill);
                    Fill += cut;
                    Tally.Cut += cut;
                }
            }
        }
        (_lastA, _lastB, _hasLast) = (a, b, true);
        _stream!.Step(dt);
        if (!_pouring && _stream.InFlight == 0) _spilledThisPour = 0f;
        ShowHeap();
    }

    /// <summary>Called by the stream as each clod lands: on a bed, on the ground (a spill when beside a bed), or nowhere.</summary>
    internal void Landed(Vector3 point, float volume, DiggableGround? on)
    {
        if (on is null)
        {
            Tally.Lost += volume;
            return;
        }
        if (Array.IndexOf(beds, on) >= 0)
        {
            Tally.InBeds += volume;
            return;
        }
        Tally.OnGround += volume;
        if (!NearBed(point)) return;
        Tally.Spilled += volume;
        var before = _spilledThisPour;
        _spilledThisPour += volume;
        if (before <= spillTolerance && _spilledThisPour > spillTolerance) LevelRun.instance?.CountFault(FaultKind.Spill, Node);
    }

    private bool NearBed(Vector3 point)
    {
        foreach (var bed in beds)
        {
            if (bed is null) continue;
            var local = bed.ToField(point);
            var dx = MathF.Max(MathF.Abs(local.X) - bed.sizeX * 0.5f, 0f);
            var dz = MathF.Max(MathF.Abs(local.Z) - bed.sizeZ * 0.5f, 0f);
            if (dx * dx + dz * dz <= spillReach * spillReach) return true;
        }
        return false;
    }

    /// <summary>
    /// The soil a falling point is over: of the beds and the ground that lie under it, the one whose
    /// floor is highest below <paramref name="fromY"/> (where the clod was a step ago: a clod over the
    /// bed falls into the bed, one under its floor cannot), and the height of that soil's surface there.
    /// </summary>
    internal DiggableGround? SurfaceBelow(Vector3 point, float fromY, out float surfaceY)
    {
        DiggableGround? best = null;
        var bestFloor = float.NegativeInfinity;
        surfaceY = float.NegativeInfinity;
        foreach (var bed in beds) Consider(bed, point, fromY, ref best, ref bestFloor, ref surfaceY);
        Consider(ground, point, fromY, ref best, ref bestFloor, ref surfaceY);
        return best;
    }

    private static void Consider(DiggableGround? field, Vector3 point, float fromY, ref DiggableGround? best, ref float bestFloor, ref float surfaceY)
    {
        if (field is null || !field.Covers(point)) return;
        var floor = field.FloorY(point);
        if (floor > fromY || floor <= bestFloor) return;
        best = field;
        bestFloor = floor;
        surfaceY = field.SurfaceY(point);
    }

    private void ShowHeap()
    {
        if (heap is null) return;
        var share = capacity > 0f ? Math.Clamp(Fill / capacity, 0f, 1f) : 0f;
        heap.SetActive(share > 0.01f);
        var s = heap.LocalScale;
        heap.LocalScale = new Vector3(s.X, MathF.Max(share, 0.05f) * heapDepth, s.Z);
    }
}
