using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Rendering;

/// <summary>
/// Billboard particles simulated in the engine frame on game time (headless too, so game logic
/// sees the same counts). Emits <see cref="emissionRate"/> per second while playing and any
/// number at once through <see cref="Emit"/>; never holds more than <see cref="maxParticles"/>:
/// lowering it while running removes the extras at once.
/// </summary>
public sealed partial class ParticleSystem : Component, ISlotted
{
    public const float Gravity = 9.81f;

    public bool playOnAwake = true;
    /// <summary>Keep emitting after <see cref="duration"/> seconds.</summary>
    public bool looping = true;
    public float duration = 5f;
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 10f;
    public float startLifetime = 2f;
    public float startSpeed = 5f;
    /// <summary>Start speeds vary by up to this fraction.</summary>
    public float speedVariation = 0.2f;
    public float startSize = 0.25f;
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float endSizeFactor = 1f;
    public Color startColor = Color.White;
    /// <summary>Colour multiplied in by the end of life (transparent white fades out).</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Multiple of 9.81 m/s² pulling particles down.</summary>
    public float gravityModifier;
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Cone half-angle in degrees.</summary>
    public float angle = 25f;
    public float radius = 0.1f;
    /// <summary>Particles stay where they were born when the node moves (else they move with it).</summary>
    public bool worldSpace = true;
    public int randomSeed = 1;

    private Particle[] _particles = [];
    private int _count;
    private int _maxParticles = 1000;
    private float _emitDebt;
    private float _playTime;
    private bool _playing;
    private ParticleRandom _random;

    int ISlotted.Slot { get; set; } = -1;

    public int maxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(value, 0);
            if (_count > _maxParticles) _count = _maxParticles;
        }
    }

    public int particleCount => _count;
    public bool isPlaying => _playing;
    public bool isEmitting => _playing && (looping || _playTime < duration);

    /// <summary>The live particles (positions in world space, or local when not <see cref="worldSpace"/>).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void Awake()
    {
        _random = new ParticleRandom(randomSeed);
        if (playOnAwake) _playing = true;
    }

    protected internal override void OnEnable()
    {
        Engine?.Rendering.Register(this);
        JoinPhysics();
    }

    protected internal override void OnDisable()
    {
        Engine?.Rendering.Unregister(this);
        LeavePhysics();
    }

    public void Play()
    {
        if (!_playing) _playTime = 0f;
        _playing = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitDebt = 0f;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits up to <paramref name="count"/> particles now (as many as <see cref="maxParticles"/> leaves room for).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var room = _maxParticles - _count;
        if (count > room) count = room;
        if (count <= 0) return;
        EnsureCapacity(_count + count);
        var origin = worldSpace ? Node.Position : Vector3.Zero;
        var rotation = worldSpace ? Node.Rotation : Quaternion.Identity;
        for (var i = 0; i < count; i++) _particles[_count++] = Spawn(origin, rotation);
    }

    protected internal override void Update()
    {
        var engine = Engine;
        if (engine is null) return;
        Simulate(engine.Clock.DeltaTime);
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (Update calls it with the frame's game delta).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var fall = new Vector3(0f, -Gravity * gravityModifier * dt, 0f);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            if (!p.Settled)
            {
                p.Velocity += fall;
                p.Position += p.Velocity * dt;
            }
            i++;
        }

        if (!_playing) return;
        var emitting = looping || _playTime < duration;
        _playTime += dt;
        if (!emitting)
        {
            if (_count == 0) _playing = false;
            return;
        }
        _emitDebt += MathF.Max(emissionRate, 0f) * dt;
        var whole = (int)_emitDebt;
        if (whole <= 0) return;
        _emitDebt -= whole;
        Emit(whole);
    }

    /// <summary>Size and colour of a particle at its age.</summary>
    public void Appearance(in Particle p, out float size, out Color color)
    {
        var t = p.Lifetime > 0f ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
        size = p.Size * (1f + (endSizeFactor - 1f) * t);
        color = startColor * Color.Lerp(Color.White, endColor, t);
    }

    private Particle Spawn(Vector3 origin, Quaternion rotation)
    {
        Vector3 offset, direction;
        if (shape == ParticleShape.Sphere)
        {
            direction = RandomUnit();
            offset = direction * (radius * MathF.Cbrt(_random.Next01()));
        }
        else
        {
            var phi = _random.Next01() * MathF.Tau;
            var (s, c) = MathF.SinCos(phi);
            var r = radius * MathF.Sqrt(_random.Next01());
            offset = new Vector3(c * r, s * r, 0f);
            var maxTilt = Math.Clamp(angle, 0f, 180f) * MathF.PI / 180f;
            // Uniform over the spherical cap of the cone.
            var cosTilt = 1f - _random.Next01() * (1f - MathF.Cos(maxTilt));
            var sinTilt = MathF.Sqrt(MathF.Max(0f, 1f - cosTilt * cosTilt));
            direction = new Vector3(c * sinTilt, s * sinTilt, cosTilt);
        }
        var speed = startSpeed * (1f + speedVariation * (_random.Next01() * 2f - 1f));
        return new Particle
        {
            Position = origin + Vector3.Transform(offset, rotation),
            Velocity = Vector3.Transform(direction, rotation) * speed,
            Lifetime = MathF.Max(startLifetime, 1e-3f),
            Size = startSize,
        };
    }

    private Vector3 RandomUnit()
    {
        var z = _random.Next01() * 2f - 1f;
        var phi = _random.Next01() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var (s, c) = MathF.SinCos(phi);
        return new Vector3(r * c, r * s, z);
    }

    private void EnsureCapacity(int needed)
    {
        if (_particles.Length >= needed) return;
        // Grows by doubling, so a budget raised step by step reallocates only a few times.
        var size = Math.Max(Math.Max(needed, 64), _particles.Length * 2);
        Array.Resize(ref _particles, size);
    }
}

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    /// <summary>At rest where it hit a collider (see <see cref="ParticleSystem.settleOnCollision"/>).</summary>
    public bool Settled;
}
