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
    private MissingReferences _missing;

    /// <summary>Read instead of the machine's usual source while set (the excavator assist sets it).</summary>
    internal IAxisSource? AxisOverride;

    protected IAxisSource Axes => AxisOverride ?? MachineInput.Of(this);

    protected float StepLength => Engine?.Clock.FixedDeltaTime ?? 0f;

    /// <summary>True when <paramref name="joint"/> is set; otherwise logs once per field and returns false.</summary>
    protected bool Has([NotNullWhen(true)] Node? joint, string field) => _missing.Has(this, joint, field, "that joint stays still");

    /// <summary>True when <paramref name="value"/> is set; otherwise logs once per field, saying what is skipped.</summary>
    protected bool Has<T>([NotNullWhen(true)] T? value, string field, string consequence) where T : class =>
        _missing.Has(this, value, field, consequence);
}
