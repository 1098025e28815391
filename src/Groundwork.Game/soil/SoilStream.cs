using System.Numerics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Soil;

namespace Groundwork.Game.Soil;

/// <summary>
/// Soil pouring from a bucket: clods, each carrying its share of the volume, that fall from the mouth
/// and land as a heap on the soil below (the bucket decides which). A fixed pool of clod nodes under
/// the level root draws them; with every clod in the air, new soil rides on the last one, so
/// nothing is dropped and nothing is allocated.
/// </summary>
internal sealed class SoilStream(SoilBucket bucket)
{
    private const int PoolSize = 64;
    private const float Gravity = 9.81f;
    private const float HeapRadius = 0.6f;
    private const float MaxFlight = 5f;            // seconds; a clod still falling lands nowhere
    private const float ClodSize = 0.14f;
    // A clod leaves at most this often, so a slow pour is a stream, not a cloud.
    private const float EmitInterval = 0.04f;

    private readonly Clod[] _clods = new Clod[PoolSize];
    private readonly Node?[] _nodes = new Node?[PoolSize];
    private int _last = -1;
    private float _sinceEmit = float.MaxValue;

    public int InFlight { get; private set; }

    /// <summary>m³ in the air now.</summary>
    public float VolumeInFlight
    {
        get
        {
            var sum = 0f;
            foreach (var c in _clods) if (c.Flying) sum += c.Volume;
            return sum;
        }
    }

    public void Build(Material[]? look)
    {
        var root = bucket.Node;
        while (root.Parent is not null) root = root.Parent;
        var materials = look is { Length: > 0 } ? look : [new Material(new Color(0.45f, 0.36f, 0.25f, 1f), "soil")];
        for (var i = 0; i < PoolSize; i++)
        {
            var n = new Node($"Clod{i + 1}");
            n.SetParent(root, false);
            var filter = n.AddComponent<MeshFilter>();
            filter.shape = MeshShape.Box;
            filter.size = new Vector3(ClodSize);
            n.AddComponent<MeshRenderer>().materials = materials;
            n.SetActive(false);
            _nodes[i] = n;
        }
    }

    public void Emit(Vector3 from, Vector3 direction, float volume)
    {
        if (volume <= 0f) return;
        var free = -1;
        if (_sinceEmit >= EmitInterval)
            for (var i = 0; i < PoolSize; i++)
                if (!_clods[i].Flying) { free = i; break; }
        if (free < 0 && _last >= 0 && _clods[_last].Flying)
        {
            _clods[_last].Volume += volume;
            return;
        }
        if (free < 0)
        {
            // Nothing in the air to ride on and no clod free: land it where it leaves.
            Land(from, volume);
            return;
        }
        _clods[free] = new Clod { Flying = true, Position = from, Velocity = direction * 0.6f, Volume = volume };
        _last = free;
        _sinceEmit = 0f;
        InFlight++;
        _nodes[free]?.SetActive(true);
    }

    public void Step(float dt)
    {
        _sinceEmit += dt;
        for (var i = 0; i < PoolSize; i++)
        {
            ref var c = ref _clods[i];
            if (!c.Flying) continue;
            var fromY = c.Position.Y;
            c.Velocity.Y -= Gravity * dt;
            c.Position += c.Velocity * dt;
            c.Time += dt;
            var on = bucket.SurfaceBelow(c.Position, fromY, out var surface);
            if (on is not null && c.Position.Y <= surface)
            {
                var placed = on.Deposit(new Vector3(c.Position.X, surface, c.Position.Z), c.Volume, HeapRadius);
                bucket.Landed(c.Position, placed, on);
                if (placed < c.Volume) bucket.Landed(c.Position, c.Volume - placed, null);
                Retire(i);
                continue;
            }
            if (c.Time > MaxFlight)
            {
                bucket.Landed(c.Position, c.Volume, null);
                Retire(i);
                continue;
            }
            if (_nodes[i] is { } n) n.Position = c.Position;
        }
    }

    private void Land(Vector3 at, float volume)
    {
        var on = bucket.SurfaceBelow(at, at.Y, out _);
        var placed = on?.Deposit(at, volume, HeapRadius) ?? 0f;
        if (placed > 0f) bucket.Landed(at, placed, on);
        if (placed < volume) bucket.Landed(at, volume - placed, null);
    }

    private void Retire(int i)
    {
        _clods[i].Flying = false;
        InFlight--;
        _nodes[i]?.SetActive(false);
    }

    private struct Clod
    {
        public bool Flying;
        public Vector3 Position;
        public Vector3 Velocity;
        public float Volume;
        public float Time;
    }
}
