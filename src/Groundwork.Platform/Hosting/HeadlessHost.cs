using Groundwork.Platform.Logging;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Hosting;

/// <summary>
/// Steps an engine without a window: a fixed delta per frame, deterministic. The one headless
/// loop of the game: --headless runs, autoplay, the benchmarks and every test rig drive their
/// engine through it (a frame limit, a condition to run until, and a stop when the game asks to
/// quit).
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameDelta = 1f / 60f;

    private readonly CapturingLogSink? _capture;

    /// <summary>Drives an engine built elsewhere (the game's); its log is captured only when asked.</summary>
    public HeadlessHost(Engine engine, bool captureLog = false)
    {
        Engine = engine;
        if (!captureLog) return;
        _capture = new CapturingLogSink();
        engine.Log.AddSink(_capture);
    }

    /// <summary>Builds its own engine for a test, with the log captured so the test can assert exact lines.</summary>
    public HeadlessHost(ISceneSource? scenes = null, Log? log = null)
        : this(new Engine(log ?? new Log()), captureLog: true)
    {
        if (scenes is not null) Engine.Scenes.Source = scenes;
    }

    public Engine Engine { get; }

    public CapturingLogSink Capture => _capture ?? throw new InvalidOperationException("this host was made without a log capture");

    public IReadOnlyList<string> LogLines => Capture.Lines;

    /// <summary>The active scene, for building test nodes into.</summary>
    public Scene.Scene Scene => Engine.Scenes.ActiveScene;

    public float FrameDelta { get; set; } = DefaultFrameDelta;

    /// <summary>
    /// Whole frames of <paramref name="frameDelta"/> that cover <paramref name="seconds"/>: rounded
    /// up, so a run is never shorter than asked, with a tolerance so that a whole number of frames
    /// (10 s of 1/60 s) is not pushed one over by the rounding of the float delta.
    /// </summary>
    public static long FramesFor(double seconds, float frameDelta) => (long)Math.Ceiling(seconds / frameDelta - 1e-9);

    public void Frame() => Engine.RunFrame(FrameDelta);

    public void Frame(float delta) => Engine.RunFrame(delta);

    /// <summary>Runs exactly <paramref name="count"/> frames.</summary>
    public void Frames(long count)
    {
        for (long i = 0; i < count; i++) Engine.RunFrame(FrameDelta);
    }

    /// <summary>Runs the frames that cover <paramref name="seconds"/> (<see cref="FramesFor"/>).</summary>
    public void Seconds(double seconds) => Frames(FramesFor(seconds, FrameDelta));

    /// <summary>
    /// Runs frames until the engine's frame count reaches <paramref name="frameLimit"/> (frames run
    /// before, the boot's among them, count) or the game asks to quit.
    /// </summary>
    public void Run(long frameLimit) => RunUntilFrame(static () => false, frameLimit);

    /// <summary>Runs frames until the condition holds; false if it did not within the time limit (or the game quit first).</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds) =>
        RunUntilFrame(condition, Engine.Clock.FrameCount + FramesFor(maxSeconds, FrameDelta));

    /// <summary>
    /// The loop: the condition is tested before each frame and after the last one; false when the
    /// engine's frame count reached <paramref name="frameLimit"/> or the game asked to quit first.
    /// </summary>
    public bool RunUntilFrame(Func<bool> condition, long frameLimit)
    {
        while (true)
        {
            if (condition()) return true;
            if (Engine.Clock.FrameCount >= frameLimit || Engine.QuitRequested) return false;
            Engine.RunFrame(FrameDelta);
        }
    }

    /// <summary>Adds a node as a root of the active scene and returns it.</summary>
    public Node Add(Node node)
    {
        Scene.Add(node);
        return node;
    }
}
