using Groundwork.Game.Shell;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Timing;

namespace Groundwork.Game.Replays;

/// <summary>
/// Records every level run: from the frame after the gameplay scene takes over, the input rig
/// writes down what the game reads from it; when the run finishes (the level is complete) the
/// end-of-frame state is hashed and the run is offered to the level's <see cref="BestRuns"/>. A
/// replay playing is not recorded, nor a run started in a view forced by --view (its camera took
/// a way the recorded input does not say, so its end state would not replay). Recording only reads, so a recorded run simulates exactly as
/// an unrecorded one; its buffer is made once per game and reused by every run.
/// </summary>
public sealed class RunRecorder
{
    private readonly Engine _engine;
    // Made at the first level run, then reused.
    private InputTrack? _track;
    private LevelRun? _run;
    private ClockState _start;
    private int _width, _height;

    private readonly string _contentRoot;

    private RunRecorder(Engine engine, string contentRoot)
    {
        _engine = engine;
        _contentRoot = contentRoot;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
        engine.FrameEnded += OnFrameEnded;
    }

    /// <summary>Records the runs of <paramref name="engine"/>'s levels, played from the content at <paramref name="contentRoot"/>.</summary>
    public static RunRecorder Attach(Engine engine, string contentRoot) => new(engine, contentRoot);

    /// <summary>True while a level run is being recorded.</summary>
    public bool Recording => _run is not null;

    private void OnSceneLoaded(Scene scene)
    {
        Stop();
        if (ReplayRun.Current is not null || _engine.Input.Playback is not null || Machines.CameraViews.ForRun is not null) return;
        if (LevelRun.instance is not { } run || !ReferenceEquals(run.Node.Scene, scene)) return;
        _run = run;
        _start = _engine.Clock.Capture();
        _width = _engine.ScreenWidth;
        _height = _engine.ScreenHeight;
        _track ??= new InputTrack();
        _engine.Input.StartRecording(_track);
    }

    private void OnFrameEnded()
    {
        if (_run is not { } run) return;
        if (!ReferenceEquals(_engine.Input.Recording, _track) || LevelRun.instance != run)
        {
            Stop();
            return;
        }
        if (run.Result is not { } result) return;
        _engine.Input.StopRecording();
        _run = null;
        // The level is known from the run's first frame on (the level manager picks it in Start).
        if (run.Level is not { } level) return;
        var header = new ReplayHeader(level.Name, ContentIdentity.Of(_contentRoot), _track!.FrameCount,
            SceneStateHash.OfActiveScene(_engine), result, _width, _height, _start, DateTimeOffset.UtcNow);
        BestRuns.Current?.Offer(header, _track!);
    }

    private void Stop()
    {
        if (_run is null) return;
        _run = null;
        if (ReferenceEquals(_engine.Input.Recording, _track)) _engine.Input.StopRecording();
    }
}
