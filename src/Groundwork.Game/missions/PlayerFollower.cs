using System.Globalization;
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Animation;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Missions;

/// <summary>
/// A walking character that follows <see cref="targetPlayer"/> once it is within
/// <see cref="followRange"/>: each physics step it turns towards the target, walks forward with
/// gravity through its character controller and plays <see cref="Walk"/>; within 3 m it stops
/// for good (<see cref="isNear"/>) and idles while the target stays within 5 m.
/// The walking speed is (0, 0, 10) × <see cref="maxForwardSpeed"/> metres per second: level data
/// sets a walker's pace through that factor (0.14 is 1.4 m/s).
/// </summary>
public sealed class PlayerFollower : Component
{
    public const float StopDistance = 3f;
    public const float IdleDistance = 5f;
    public const float TurnRate = 10f;
    public static readonly Vector3 ForwardVector = new(0f, 0f, 10f);

    public CharacterController? controller;
    public Vector3 moveDirection;
    public float maxForwardSpeed = 6f;
    public float gravity = 20f;
    public AnimationClip? Idle;
    public AnimationClip? Walk;
    public Node? targetPlayer;
    public int followRange = 20;
    public bool isNear;

    private ClipPlayer? _clips;
    private MissingReferences _missing;
    // The distance line is written every step, into a buffer of its own: no string per step.
    private const string DistancePrefix = "Distance: ";
    private readonly char[] _distanceLine = new char[DistancePrefix.Length + 32];

    protected override void Start()
    {
        controller ??= GetComponent<CharacterController>();
        _clips = GetComponent<ClipPlayer>();
        if (_clips is null) return;
        _clips.clip = Idle;
        _clips.wrapMode = WrapMode.Loop;
        _clips.Play();
    }

    protected override void FixedUpdate()
    {
        if (!_missing.Has(this, targetPlayer, nameof(targetPlayer), "it stands still")) return;
        var step = Engine!.Clock.DeltaTime;
        var d = Vector3.Distance(targetPlayer.Position, Node.Position);
        Print(DistanceLine(d));
        AnimationClip? clip;
        if (d <= followRange && d > StopDistance && !isNear)
        {
            var look = targetPlayer.Position - Node.Position;
            Node.Rotation = Quaternion.Slerp(Node.Rotation, Node.LookRotation(look, Vector3.UnitY), TurnRate * step);
            Print("InSide Outer IF");
            if (controller is not null && controller.isGrounded)
            {
                Print("Inside Inner IF");
                moveDirection = Node.TransformDirection(ForwardVector) * maxForwardSpeed;
            }
            moveDirection.Y -= gravity * step;
            if (_missing.Has(this, controller, nameof(controller), "it cannot walk")) controller.Move(moveDirection * step);
            clip = Walk;
        }
        else
        {
            if (d > IdleDistance) return;
            isNear = true;
            clip = Idle;
        }
        if (_clips is null) return;
        _clips.clip = clip;
        _clips.wrapMode = WrapMode.Once;
        _clips.Play();
    }

    private ReadOnlySpan<char> DistanceLine(float d)
    {
        DistancePrefix.CopyTo(_distanceLine);
        d.TryFormat(_distanceLine.AsSpan(DistancePrefix.Length), out var written, default, CultureInfo.InvariantCulture);
        return _distanceLine.AsSpan(0, DistancePrefix.Length + written);
    }
}
