using Groundwork.Game.Shell;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Where machine controls read their axes: the one seam between the machines and the input rig.
/// </summary>
public static class MachineInput
{
    /// <summary>Class-wide override (tests); when unset the machine reads its engine's input rig.</summary>
    public static IAxisSource? Source { get => ClassWideState.Current.MachineAxes; set => ClassWideState.Current.MachineAxes = value; }

    /// <summary>The override, else the engine's input rig, else a source where every axis reads 0.</summary>
    public static IAxisSource Of(Component component) => Source ?? (IAxisSource?)component.Engine?.Input ?? Neutral.Instance;

    private sealed class Neutral : IAxisSource
    {
        public static readonly Neutral Instance = new();
        public float GetAxis(string name) => 0f;
    }
}
