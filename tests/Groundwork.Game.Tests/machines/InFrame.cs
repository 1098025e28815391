using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Machines;

/// <summary>Runs an action once inside the next frame's Update, the way level data calls run (an event list, a button).</summary>
internal sealed class InFrame : Component
{
    private Action? _pending;

    public static void Run(Node host, Action action) =>
        (host.GetComponent<InFrame>() ?? host.AddComponent<InFrame>())._pending += action;

    protected override void Update()
    {
        var a = _pending;
        _pending = null;
        a?.Invoke();
    }
}
