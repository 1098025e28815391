using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Where machine controls read their axes: the one seam between the machines and the input rig.
/// </summary>
public static class MachineInput
{
    /// <summary>Class-wide axis source; while none is set every axis reads 0.</summary>
    public static IAxisSource? Source { get; set; }

    public static IAxisSource Of(Component component) => Source ?? Neutral.Instance;

    private sealed class Neutral : IAxisSource
    {
        public static readonly Neutral Instance = new();
        public float GetAxis(string name) => 0f;
    }
}
