using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Road roller's front drum, every physics step: <see cref="roller"/> closes a fraction dt of its
/// turn toward <see cref="other"/> (as <see cref="other"/> stood before this step), then
/// <see cref="other"/> takes the heading of <see cref="wheel"/> about the world vertical. So the
/// drum follows the steering one step behind and with a lag.
/// </summary>
public sealed class RoadRoller : MachineControl
{
    public Node? wheel;
    public Node? roller;
    public Node? other;

    protected override void FixedUpdate()
    {
        if (!Has(roller, nameof(roller)) || !Has(other, nameof(other)) || !Has(wheel, nameof(wheel))) return;
        var rollerRotation = roller.Rotation;
        var otherRotation = other.Rotation;
        roller.Rotation = Quaternion.Lerp(rollerRotation, otherRotation, Math.Clamp(StepLength, 0f, 1f));
        other.Rotation = Quaternion.Normalize(new Quaternion(0f, SameTurnWithPositiveW(wheel.Rotation).Y, 0f, otherRotation.W));
    }

    // q and -q are one rotation, but only the y component is taken over: with w below 0 the
    // heading would settle on the mirror turn (-45 degrees for 45), so the wheel's turn is read
    // from the half with w at or above 0.
    private static Quaternion SameTurnWithPositiveW(Quaternion q) => q.W < 0f ? Quaternion.Negate(q) : q;
}
