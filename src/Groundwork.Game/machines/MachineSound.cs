using System.Numerics;
using System.Runtime.InteropServices;
using Groundwork.Platform.Input;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// The sound of a machine, synthesised and placed at it: an engine that idles and rises with
/// throttle and hydraulic load, a hydraulic whine while a joint moves and a knock when one reaches
/// its limit, track clatter with speed, a reverse beeper, a horn, and the thuds of loads landing.
/// It only reads the machine: its control's joints and limits, its vehicle controller's throttle
/// and speed (or, with none, how its node moves). Everything is computed with or without a sound
/// device, so the values below can be read headless.
/// </summary>
public sealed partial class MachineSound : Component
{
    /// <summary>This machine's level (before the master volume): modest, as several sounds add up.</summary>
    public float volume = 0.6f;
    /// <summary>Engine pitch at idle: a lighter engine turns faster.</summary>
    public float idlePitch = 1f;
    /// <summary>Steel tracks that clatter with speed (wheels make no clatter).</summary>
    public bool tracks = true;
    /// <summary>Named input axis that sounds the horn while held; empty for none.</summary>
    public string hornAxis = "";
    /// <summary>Speed of full track clatter and engine load when there is no vehicle controller to say (m/s).</summary>
    public float fullSpeed = 3f;
    /// <summary>Full volume within this distance of the listener (about the orbit camera's), fading beyond.</summary>
    public float hearingDistance = 12f;
    public float maxDistance = 150f;

    private readonly List<WatchedJoint> _joints = [];
    private VehicleController? _vehicle;
    private Vector3 _lastPosition;
    private bool _sampled;
    private float _flowStep;
    private float _speedStep;
    private float _forwardSpeed;
    private LoopVoice? _engine, _whine, _clatter, _beeper, _horn;
    private OneShotVoices? _knocks;
    private float _whineLevel, _clatterLevel, _beeperLevel, _hornLevel;

    /// <summary>Throttle as the engine feels it, 0 to 1 (either direction).</summary>
    public float throttle { get; private set; }
    /// <summary>Hydraulic flow: joint motion relative to full speed, 0 to 1, summed over the joints.</summary>
    public float hydraulicFlow { get; private set; }
    /// <summary>Ground speed relative to the machine's top speed, 0 to 1.</summary>
    public float speed { get; private set; }
    public bool reversing { get; private set; }
    /// <summary>Engine speed between idle (0) and full (1); it rises quicker than it falls.</summary>
    public float rpm { get; private set; }
    public bool hornPressed { get; private set; }

    public float engineVolume { get; private set; }
    public float enginePitch { get; private set; }
    public float whineVolume { get; private set; }
    public float whinePitch { get; private set; }
    public float clatterVolume { get; private set; }
    public float clatterPitch { get; private set; }
    public float beeperVolume { get; private set; }
    public float hornVolume { get; private set; }
    /// <summary>Knocks played so far: one each time a joint is driven onto a limit.</summary>
    public int knockCount { get; private set; }

    // Shares of this machine's volume; the loudest moment stays well below full scale.
    private const float EngineIdleShare = 0.35f, EngineFullShare = 0.65f;
    private const float WhineShare = 0.4f, ClatterShare = 0.5f, BeeperShare = 0.3f, HornShare = 0.7f, KnockShare = 0.55f;

    protected override void Start()
    {
        _vehicle = GetComponent<VehicleController>();
        MachineJoints.Collect(Node, _joints);
        _lastPosition = Node.Position;
        _engine = new LoopVoice(Node, "diesel", hearingDistance, maxDistance);
        _whine = new LoopVoice(Node, "whine", hearingDistance, maxDistance);
        if (tracks) _clatter = new LoopVoice(Node, "clatter", hearingDistance, maxDistance);
        _beeper = new LoopVoice(Node, "beeper", hearingDistance, maxDistance);
        if (!string.IsNullOrEmpty(hornAxis))
        {
            _horn = new LoopVoice(Node, "horn", hearingDistance, maxDistance);
            if (MachineInput.Of(this) is InputRig { Bindings.Axes.Count: > 0 } rig && !rig.HasAxis(hornAxis))
                Logger?.Warn($"MachineSound on '{Node.Path}': the input bindings have no axis '{hornAxis}'; the horn stays silent");
        }
        if (_joints.Count > 0) _knocks = new OneShotVoices(Node, "Knock", "knock", 2, hearingDistance, maxDistance);
        StartImpacts();
        Mix(0f);
    }

    protected override void FixedUpdate()
    {
        var step = Engine!.Clock.FixedDeltaTime;
        SampleJoints();
        SampleMotion(step);
    }

    protected override void Update() => Mix(Engine!.Clock.UnscaledDeltaTime);

    /// <summary>Joint motion of the last step, and a knock for each joint that has just been driven onto a limit.</summary>
    private void SampleJoints()
    {
        var flow = 0f;
        foreach (ref var j in CollectionsMarshal.AsSpan(_joints))
        {
            var angle = j.Angle();
            var moved = Euler.Signed(angle - j.Last);
            j.Last = angle;
            if (j.FullStep > 0f) flow += MathF.Abs(moved) / j.FullStep;
            var limit = j.LimitAt(angle);
            if (limit != 0 && limit != j.AtLimit && MathF.Sign(moved) == limit)
                Knock(j.Joint.Position, j.FullStep > 0f ? MathF.Abs(moved) / j.FullStep : 1f);
            j.AtLimit = limit;
        }
        _flowStep = MathF.Min(flow, 1f);
    }

    private void SampleMotion(float step)
    {
        var position = Node.Position;
        if (_vehicle is not null)
        {
            _forwardSpeed = _vehicle.forwardSpeed;
            _speedStep = MathF.Min(MathF.Abs(_forwardSpeed) / MathF.Max(_vehicle.maxSpeed, 0.1f), 1f);
        }
        else if (_sampled && step > 0f)
        {
            _forwardSpeed = Vector3.Dot(position - _lastPosition, Node.Forward) / step;
            _speedStep = MathF.Min(MathF.Abs(_forwardSpeed) / MathF.Max(fullSpeed, 0.1f), 1f);
        }
        _lastPosition = position;
        _sampled = true;
    }

    private void Knock(Vector3 at, float howHard)
    {
        knockCount++;
        _knocks?.Play(at, volume * KnockShare * (0.6f + 0.4f * MathF.Min(howHard, 1f)), 1f);
    }

    /// <summary>Turns what the machine is doing into the volume and pitch of each sound, smoothed over real time.</summary>
    private void Mix(float dt)
    {
        var gas = _vehicle?.Throttle ?? 0f;
        throttle = MathF.Abs(gas);
        hydraulicFlow = _flowStep;
        speed = _speedStep;
        // Backing up, or asking for reverse while all but stopped (not braking from speed ahead).
        reversing = _forwardSpeed < -0.2f || gas < -0.05f && _forwardSpeed < 0.3f;
        hornPressed = _horn is not null && HornHeld();

        var target = Math.Clamp(0.75f * throttle + 0.25f * speed + 0.55f * hydraulicFlow, 0f, 1f);
        rpm = Toward(rpm, target, target > rpm ? 1.6f : 0.9f, dt);
        _whineLevel = Toward(_whineLevel, hydraulicFlow, hydraulicFlow > _whineLevel ? 8f : 6f, dt);
        _clatterLevel = Toward(_clatterLevel, tracks ? MathF.Min(speed * 1.4f, 1f) : 0f, 4f, dt);
        _beeperLevel = Toward(_beeperLevel, reversing ? 1f : 0f, 20f, dt);
        _hornLevel = Toward(_hornLevel, hornPressed ? 1f : 0f, hornPressed ? 25f : 12f, dt);

        var level = Math.Clamp(volume, 0f, 1f);
        engineVolume = level * (EngineIdleShare + (EngineFullShare - EngineIdleShare) * rpm);
        enginePitch = idlePitch * (1f + 0.55f * rpm);
        whineVolume = level * WhineShare * _whineLevel;
        whinePitch = 0.85f + 0.35f * _whineLevel + 0.1f * rpm;
        clatterVolume = level * ClatterShare * _clatterLevel;
        clatterPitch = 0.5f + speed;
        beeperVolume = level * BeeperShare * _beeperLevel;
        hornVolume = level * HornShare * _hornLevel;

        _engine?.Set(engineVolume, enginePitch);
        _whine?.Set(whineVolume, whinePitch);
        _clatter?.Set(clatterVolume, clatterPitch);
        _beeper?.Set(beeperVolume, 1f);
        _horn?.Set(hornVolume, 1f);
    }

    /// <summary>The horn sounds under the player's hand only: a parked or scripted vehicle stays quiet.</summary>
    private bool HornHeld() => _vehicle is not { playerControl: false } && MachineInput.Of(this).GetAxis(hornAxis) > 0.5f;

    private static float Toward(float value, float target, float ratePerSecond, float dt)
    {
        var step = ratePerSecond * dt;
        return value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);
    }
}
