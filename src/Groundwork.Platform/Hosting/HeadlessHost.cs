using Groundwork.Platform.Logging;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Hosting;

/// <summary>
/// Steps an engine without a window: a fixed delta per frame, deterministic, for tests and
/// --headless runs. The log is captured so tests can assert exact lines.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameDelta = 1f / 60f;

    public HeadlessHost(ISceneSource? scenes = null, Log? log = null)
    {
        Capture = new CapturingLogSink();
        var l = log ?? new Log();
        l.AddSink(Capture);
        Engine = new Engine(l);
        if (scenes is not null) Engine.Scenes.Source = scenes;
    }

    public Engine Engine { get; }
    public CapturingLogSink Capture { get; }
    public IReadOnlyList<string> LogLines => Capture.Lines;

    /// <summary>The active scene, for building test nodes into.</summary>
    public Scene.Scene Scene => Engine.Scenes.ActiveScene;

    public float FrameDelta { get; set; } = DefaultFrameDelta;

    public void Frame() => Engine.RunFrame(FrameDelta);

    public void Frame(float delta) => Engine.RunFrame(delta);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Engine.RunFrame(FrameDelta);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameDelta - 1e-9);
        Frames(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var frames = (int)Math.Ceiling(maxSeconds / FrameDelta);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Engine.RunFrame(FrameDelta);
            if (Engine.QuitRequested) return condition();
        }
        return condition();
    }

    /// <summary>Adds a node as a root of the active scene and returns it.</summary>
    public Node Add(Node node)
    {
        Scene.Add(node);
        return node;
    }
}
