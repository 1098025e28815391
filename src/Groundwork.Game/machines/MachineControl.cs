using System.Diagnostics.CodeAnalysis;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Common ground of the machine controls: their axis source, the physics step length, and the
/// handling of joint references that level data left unset (logged once, that joint stays still,
/// the rest of the machine keeps working).
/// </summary>
public abstract class MachineControl : Component
{
    private HashSet<string>? _reportedMissing;

    protected IAxisSource Axes => MachineInput.Of(this);

    protected float StepLength => Engine?.Clock.FixedDeltaTime ?? 0f;

    /// <summary>True when <paramref name="joint"/> is set; otherwise logs once per field and returns false.</summary>
    protected bool Has([NotNullWhen(true)] Node? joint, string field)
    {
        if (joint is not null) return true;
        _reportedMissing ??= [];
        if (_reportedMissing.Add(field))
            Logger?.Warn($"{GetType().Name} on {Node.Path}: '{field}' is not set; that joint stays still.");
        return false;
    }
}
