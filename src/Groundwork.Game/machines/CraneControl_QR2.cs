/*
 * Turns three input axes into crane motion by integrating speeds once per frame and applying the
 * rope request once per physics step. Start creates the sound sources and begins a routine that
 * places the trolley. Update then works in a fixed order: rope request, slewing, trolley, hoist
 * sound. Slewing turns the node by a step each frame, while the trolley's place is recomputed from
 * a stored fraction of its travel. Update and FixedUpdate share m_fRopeExtension: the first builds
 * the request up, the second hands it to the rope and keeps what comes back.
 */
using System.Collections;
using Groundwork.Platform.Audio;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Timing;

namespace Groundwork.Game.Machines;

/// <summary>
/// Tower crane. Every frame: the hoist request from <see cref="ropecontroll"/>, slewing with
/// acceleration, a speed limit and damping on "MCLR", the trolley between its two stops on
/// "MCUD", and the three sounds (started on a full deflection, left to play to their end).
/// Every physics step the rope is brought to the request and the projector to the tool point.
/// Only exact ±1 accelerates; any other value counts as no input and the speeds decay.
/// </summary>
public sealed class CraneControl_QR2 : MachineControl
{
    public const string RopePlacedLog = "setting rope pos";

    public Node? craneRotationObject;
    public Node? trollyObject;
    public Node? trollyInStop, trollyOutStop;
    public float rotationVelocity;
    public float rotationAccel = 3f;
    public float maxRotationVelocity = 7f;
    public float rotationDampening = 0.985f;
    public float trollyVelocity;
    public float trollyAccel = 3f;
    public float maxTrollyVelocity = 7f;
    public float trollyDampening = 0.985f;
    /// <summary>
    /// Fraction of the travel, 0 at the inner stop and 1 at the outer; MoveTrolley keeps it in that
    /// range.
    /// </summary>
    public float trollyPosition = 0.5f;
    public AudioClip? clipRope, clipCrane, clipTrolly;
    public AudioSource? srcRope, srcCrane, srcTrolly;
    public bool enable = true;
    public int StateRope;
    public string ropecontroll = "";
    public Rope? Rope;
    public float RopeExtensionSpeed, RopeShortenSpeed;
    public float m_fRopeExtension;
    public Node? pos;
    public Node? projector;

    /// <summary>One tenth of the trolley's acceleration and speed limit apply, in fractions of the travel.</summary>
    public const float TrolleyScale = 0.1f;

    /// <summary>
    /// Replaces whatever sources the fields held, and reads each clip only here, so a clip field
    /// changed later does not reach its source.
    /// </summary>
    protected override void Start()
    {
        srcRope = AddSource(clipRope);
        srcCrane = AddSource(clipCrane);
        srcTrolly = AddSource(clipTrolly);
        StartRoutine(PlaceTrolleyAtInnerStop());
    }

    private AudioSource AddSource(AudioClip? clip)
    {
        var source = Node.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = false;
        source.clip = clip;
        source.group = AudioGroup.Machine;
        return source;
    }

    private IEnumerator PlaceTrolleyAtInnerStop()
    {
        yield return new WaitForSeconds(0.1f);
        if (Has(trollyObject, nameof(trollyObject), "the trolley does not move") && Has(trollyInStop, nameof(trollyInStop), "the trolley does not move"))
            trollyObject.Position = trollyInStop.Position;
        yield return new WaitForSeconds(0.5f);
        Print(RopePlacedLog);
    }

    protected override void Update()
    {
        // Switching off freezes the speeds instead of decaying them, so motion resumes at the kept
        // speed; FixedUpdate does not check this flag.
        if (!enable) return;
        var dt = Engine!.Clock.DeltaTime;
        var axes = Axes;

        StateRope = JointDrive.DigitalState(axes.GetAxis(ropecontroll));
        m_fRopeExtension = RopeRequest.Update(m_fRopeExtension, StateRope, dt, RopeExtensionSpeed, RopeShortenSpeed);

        Slew(axes.GetAxis(CraneAxes.TowerSlew), dt);
        MoveTrolley(axes.GetAxis(CraneAxes.TowerTrolley), dt);

        var hoist = axes.GetAxis(CraneAxes.HoistSound);
        if (hoist is 1f or -1f) StartIfIdle(srcRope);
    }

    private void Slew(float v, float dt)
    {
        if (v == 1f)
        {
            rotationVelocity -= rotationAccel * dt;
            StartIfIdle(srcCrane);
        }
        else if (v == -1f)
        {
            rotationVelocity += rotationAccel * dt;
            StartIfIdle(srcCrane);
        }
        else rotationVelocity *= rotationDampening;
        // With the defaults, full deflection from rest reaches the limit of 7 in about 2.3 s (7 /
        // 3).
        rotationVelocity = JointDrive.Clamp(rotationVelocity, -maxRotationVelocity, maxRotationVelocity);
        if (Has(craneRotationObject, nameof(craneRotationObject)))
            craneRotationObject.Rotate(System.Numerics.Vector3.UnitY, rotationVelocity * dt, Space.Self);
    }

    private void MoveTrolley(float w, float dt)
    {
        if (w == -1f)
        {
            trollyVelocity += trollyAccel * TrolleyScale * dt;
            StartIfIdle(srcTrolly);
        }
        else if (w == 1f)
        {
            trollyVelocity -= trollyAccel * TrolleyScale * dt;
            StartIfIdle(srcTrolly);
        }
        else trollyVelocity *= trollyDampening;
        // With the defaults the limit is 0.7 of the travel per second, gained at 0.3 per second
        // squared.
        var limit = TrolleyScale * maxTrollyVelocity;
        trollyVelocity = JointDrive.Clamp(trollyVelocity, -limit, limit);
        trollyPosition = Math.Clamp(trollyPosition + trollyVelocity * dt, 0f, 1f);
        // Clamp returns exactly 0 or 1 at a stop, so the equality test holds. Without this reset,
        // a trolley arriving at 0.7 would need over 2 s of opposite input before it left the stop.
        if (trollyPosition is 0f or 1f) trollyVelocity = 0f;
        if (!Has(trollyObject, nameof(trollyObject), "the trolley does not move")
            || !Has(trollyInStop, nameof(trollyInStop), "the trolley does not move")
            || !Has(trollyOutStop, nameof(trollyOutStop), "the trolley does not move")) return;
        // Both stops are read afresh every frame, so the trolley stays on the line between them
        // when they move; a fraction of 0.25 puts it a quarter of the way out.
        var inner = trollyInStop.Position;
        trollyObject.Position = inner + (trollyOutStop.Position - inner) * trollyPosition;
    }

    private static void StartIfIdle(AudioSource? source)
    {
        // A null source fails the pattern too, and a playing one is not restarted while the axis
        // is held.
        if (source is { isPlaying: false }) source.Play();
    }

    protected override void FixedUpdate()
    {
        if (Rope is not null) m_fRopeExtension = RopeRequest.Apply(m_fRopeExtension, Rope);
        if (projector is not null && Has(pos, nameof(pos), "the projector does not follow the tool point"))
            projector.Position = pos.Position;
    }
}
