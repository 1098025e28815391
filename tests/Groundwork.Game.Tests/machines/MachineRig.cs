using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Machines;

/// <summary>Axis values a test holds; unnamed axes read 0.</summary>
internal sealed class HeldAxes : IAxisSource
{
    private readonly Dictionary<string, float> _values = [];

    public float this[string name]
    {
        get => GetAxis(name);
        set => _values[name] = value;
    }

    public float GetAxis(string name) => _values.GetValueOrDefault(name);
}

/// <summary>
/// A headless engine whose frames are exactly one physics step long, with the machines' axis
/// source of its game (wired for this test alone) pointed at <see cref="Axes"/>.
/// </summary>
internal sealed class MachineRig
{
    public const float Step = 0.02f;

    public MachineRig()
    {
        Host = GameHosts.Wired(frameDelta: Step);
        MachineInput.Source = Axes;
        Machine = Host.Add(new Node("Machine"));
    }

    public HeadlessHost Host { get; }
    public HeldAxes Axes { get; } = new();
    public Node Machine { get; }

    /// <summary>A joint node under the machine at the given local Euler angles.</summary>
    public Node Joint(string name, Vector3 euler)
    {
        var n = new Node(name);
        n.SetParent(Machine, false);
        n.LocalEulerAngles = euler;
        return n;
    }

    public Node Joint(string name, float x = 0f, float y = 0f, float z = 0f) => Joint(name, new Vector3(x, y, z));

    public void Steps(int count) => Host.Frames(count);
}
