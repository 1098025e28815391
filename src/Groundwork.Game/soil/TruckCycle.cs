using System.Numerics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Soil;

namespace Groundwork.Game.Soil;

/// <summary>
/// Trucks taking turns at a loading spot. Each of <see cref="trucks"/> (a <see cref="RouteDriver"/>
/// on it; its load is the <see cref="beds"/> field of the same place) stands at <see cref="spot"/>
/// until its bed holds <see cref="load"/> m³, the <see cref="bucket"/> has stopped pouring and the
/// soil has lain still for <see cref="settle"/> seconds; then it drives off through <see cref="route"/>,
/// tips its load out of sight on passing node <see cref="tipAt"/>, and waits at the route's last node
/// for its next turn. The next truck in the list drives in from that node once the leaving one is
/// <see cref="clearDistance"/> from the spot. The first truck starts at the spot, the others at the
/// route's last node. <see cref="Loaded"/> counts every m³ loaded, tipped or still in a bed.
/// </summary>
public sealed class TruckCycle : Component
{
    public Node[] trucks = [];
    public DiggableGround[] beds = [];
    public Node? spot;
    public Node[] route = [];
    public int tipAt;
    public float load = 2f;
    public SoilBucket? bucket;
    public float settle = 1.5f;
    public float clearDistance = 10f;

    private enum Turn { Loading, Leaving, Waiting, Arriving }

    private Turn[] _turns = [];
    private bool[] _tipped = [];
    private RouteDriver?[] _drivers = [];
    private Node[] _toSpot = [];
    private int _atSpot;            // the truck whose turn it is at the spot
    private bool _spotFree;         // the truck at the spot has driven clear of it
    private float _fullFor;
    private double _tippedVolume;

    /// <summary>m³ loaded over all trucks: tipped loads and what the beds hold now.</summary>
    public float Loaded
    {
        get
        {
            var sum = _tippedVolume;
            foreach (var bed in beds)
                if (bed is not null) sum += bed.Field.VolumeAbove(bed.Field.FloorHeight);
            return (float)sum;
        }
    }

    /// <summary>The bed of the truck standing at the spot to be loaded; null while none is.</summary>
    public DiggableGround? ReadyBed =>
        _turns.Length > 0 && _turns[_atSpot] == Turn.Loading && _drivers[_atSpot] is { Parked: true } && _atSpot < beds.Length ? beds[_atSpot] : null;

    protected override void Awake()
    {
        // Nothing drives then: the trucks stand where the level put them, braked.
        if (!Valid()) return;
        _turns = new Turn[trucks.Length];
        _tipped = new bool[trucks.Length];
        _drivers = new RouteDriver?[trucks.Length];
        _toSpot = [spot!];
        for (var t = 0; t < trucks.Length; t++)
        {
            _drivers[t] = trucks[t].GetComponent<RouteDriver>();
            _turns[t] = t == 0 ? Turn.Loading : Turn.Waiting;
        }
    }

    protected override void FixedUpdate()
    {
        if (_turns.Length == 0 || spot is null) return;
        var dt = Engine!.Clock.FixedDeltaTime;
        for (var t = 0; t < _turns.Length; t++)
        {
            var driver = _drivers[t];
            if (driver is null) continue;
            switch (_turns[t])
            {
                case Turn.Loading:
                    if (!Full(t, dt)) break;
                    _turns[t] = Turn.Leaving;
                    _tipped[t] = false;
                    driver.Follow(route, 0, route.Length);
                    break;
                case Turn.Leaving:
                    if (!_tipped[t] && driver.Next > tipAt && t < beds.Length && beds[t] is { } bed)
                    {
                        _tippedVolume += bed.Field.Clear();
                        _tipped[t] = true;
                    }
                    if (t == _atSpot && FlatDistance(trucks[t].Position, spot.Position) > clearDistance) _spotFree = true;
                    if (!driver.Driving) _turns[t] = Turn.Waiting;
                    break;
                case Turn.Arriving:
                    if (driver.Parked) _turns[t] = Turn.Loading;
                    break;
            }
        }
        if (_spotFree) CallNext();
    }

    // Level data that cannot work is reported, naming the node and the field, once.
    private bool Valid()
    {
        string? fault = null;
        if (spot is null) fault = "'spot' is not set";
        else if (route.Length == 0) fault = "'route' names no nodes";
        else if (Array.IndexOf(route, null) >= 0) fault = "'route' names a node that is not there";
        else if (tipAt < 0 || tipAt >= route.Length) fault = $"'tipAt' is {tipAt}, not a node of the route (0 to {route.Length - 1})";
        else if (beds.Length != trucks.Length) fault = $"{trucks.Length} trucks but {beds.Length} beds";
        else
            for (var t = 0; t < trucks.Length && fault is null; t++)
                if (trucks[t] is null || beds[t] is null) fault = $"truck or bed {t} is not there";
                else if (trucks[t].GetComponent<RouteDriver>() is null) fault = $"truck '{trucks[t].Path}' has no RouteDriver";
        if (fault is null) return true;
        Engine?.Log.Warn($"TruckCycle on {Node.Path}: {fault}; the trucks stay parked.");
        return false;
    }

    private void CallNext()
    {
        var next = (_atSpot + 1) % _turns.Length;
        if (_turns[next] != Turn.Waiting || _drivers[next] is null) return;
        _spotFree = false;
        _atSpot = next;
        _fullFor = 0f;
        _turns[next] = Turn.Arriving;
        _drivers[next]!.Follow(_toSpot, 0, 1);
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private bool Full(int t, float dt)
    {
        var bed = t < beds.Length ? beds[t] : null;
        var full = bed is not null && bed.Field.VolumeAbove(bed.Field.FloorHeight) >= load
            && bucket is not { IsPouring: true } && (bucket?.VolumeInFlight ?? 0f) <= 0f && _drivers[t] is { Parked: true };
        _fullFor = full ? _fullFor + dt : 0f;
        return _fullFor >= settle;
    }
}
