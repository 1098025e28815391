using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// The bit at the end of a drill rod. Whatever the bit is boring into calls <see cref="Drill"/>
/// every physics step of contact; while that goes on, the <see cref="rod"/> spins about its own
/// axis and the <see cref="dust"/> blows, and both stop a moment after the contact ends.
/// </summary>
public sealed class DrillBit : Component
{
    /// <summary>How long after the last contact the bit still counts as drilling (s).</summary>
    public const float RunOn = 0.1f;

    public Node? rod;
    public ParticleSystem? dust;
    public float spinSpeed = 720f;

    private double _lastContact = double.NegativeInfinity;
    private float _spin;
    private bool _dusting;

    public bool isDrilling => Engine is { } e && e.Clock.Time - _lastContact <= RunOn;

    /// <summary>Called by what the bit touches, once per physics step of contact.</summary>
    public void Drill()
    {
        if (Engine is { } e) _lastContact = e.Clock.Time;
    }

    protected override void Update()
    {
        var drilling = isDrilling;
        if (drilling && rod is not null)
        {
            _spin = (_spin + spinSpeed * Engine!.Clock.DeltaTime) % 360f;
            var angles = rod.LocalEulerAngles;
            rod.LocalEulerAngles = angles with { Y = _spin };
        }
        if (drilling == _dusting || dust is null) return;
        _dusting = drilling;
        if (drilling) dust.Play();
        else dust.Stop();
    }
}
