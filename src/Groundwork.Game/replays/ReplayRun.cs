using System.Numerics;
using Groundwork.Game.Shell;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Replays;

/// <summary>
/// One replay being played: the level it is of is made the current level, and when the gameplay
/// scene takes over, the clock is put back where the recorded run started and the rig plays the
/// recorded input in place of the device and the bots. When the last recorded frame has run, the
/// end-of-frame state is hashed: it equals the recorded one when the simulation played the same.
/// </summary>
public sealed class ReplayRun
{
    private readonly Engine _engine;
    private int _savedLevel;

    private ReplayRun(Engine engine, string path, ReplayHeader header, InputTrack track, LevelEntry level)
    {
        _engine = engine;
        Path = path;
        Header = header;
        Track = track;
        Level = level;
    }

    /// <summary>The replay playing in this game, or null.</summary>
    public static ReplayRun? Current { get => ClassWideState.Current.ReplayRun; private set => ClassWideState.Current.ReplayRun = value; }

    public string Path { get; }
    public ReplayHeader Header { get; }
    public InputTrack Track { get; }
    public LevelEntry Level { get; }

    /// <summary>The playback, once the level has started.</summary>
    public InputPlayback? Playback { get; private set; }

    /// <summary>The state the level ended in after the last recorded frame (null until then).</summary>
    public ulong? FinalStateHash { get; private set; }

    /// <summary>Why the replay stopped before its end (the level left, or another scene loaded); null otherwise.</summary>
    public string? Interrupted { get; private set; }

    public bool Ended => FinalStateHash is not null || Interrupted is not null;

    public bool Matches => FinalStateHash == Header.FinalStateHash;

    /// <summary>Plays one recorded frame per host tick (a headless check) rather than at the recorded pace.</summary>
    public bool Unpaced { get; set; }

    /// <summary>Viewer controls run each host tick while the replay plays.</summary>
    public IPlaybackController? Controller { get; set; }

    /// <summary>Raised once, in the frame the replay ended (or was interrupted).</summary>
    public event Action<ReplayRun>? Finished;

    /// <summary>
    /// A replay of this game's content: <paramref name="replay"/>'s level must be in the level list
    /// and its content identity this content's; otherwise <see cref="ReplayFileException"/> says which.
    /// </summary>
    public static ReplayRun For(Engine engine, string path, (ReplayHeader Header, InputTrack Track) replay, string contentRoot)
    {
        var (header, track) = replay;
        var list = LevelList.Of(engine) ?? throw new ReplayFileException(path, "cannot play: this game has no level list");
        LevelEntry? level = null;
        foreach (var entry in list.Entries)
            if (entry.Name == header.Level) level = entry;
        if (level is null) throw new ReplayFileException(path, $"is a run of level '{header.Level}', which is not in {list.File}");
        if (BestRuns.Check(header, null, ContentIdentity.Of(contentRoot)) is { } foreign) throw new ReplayFileException(path, foreign);
        return new ReplayRun(engine, path, header, track, level);
    }

    /// <summary>Makes the replay's level the current one and waits for the gameplay scene (load it next: the loading scene, or a boot into the level).</summary>
    public void Begin()
    {
        if (Current is { } other && other != this) other.End();
        Current = this;
        _savedLevel = Preferences.Instance.Level;
        Preferences.Instance.Level = Level.Number;
        _engine.Scenes.SceneLoaded += OnSceneLoaded;
        _engine.FrameEnded += OnFrameEnded;
    }

    /// <summary>Stops playing (if it still is) and gives the game back its own input and its current level.</summary>
    public void End()
    {
        _engine.Scenes.SceneLoaded -= OnSceneLoaded;
        _engine.FrameEnded -= OnFrameEnded;
        if (Playback is not null && ReferenceEquals(_engine.Input.Playback, Playback)) _engine.Input.StopPlayback();
        if (Current == this)
        {
            Current = null;
            Preferences.Instance.Level = _savedLevel;
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (Playback is not null)
        {
            Stop($"scene '{scene.Name}' took over after {Playback.Frame} of {Header.FrameCount} frames");
            return;
        }
        if (LevelRun.instance is not { } run || !ReferenceEquals(run.Node.Scene, scene)) return;
        _engine.Clock.Restore(Header.StartClock);
        Playback = new InputPlayback(Track)
        {
            Unpaced = Unpaced,
            Controller = Controller,
            PointerScale = new Vector2(_engine.ScreenWidth / (float)Header.ScreenWidth, _engine.ScreenHeight / (float)Header.ScreenHeight),
        };
        _engine.Input.StartPlayback(Playback);
    }

    private void OnFrameEnded()
    {
        if (Playback is not { Finished: true } || Ended) return;
        FinalStateHash = SceneStateHash.OfActiveScene(_engine);
        Finished?.Invoke(this);
    }

    private void Stop(string why)
    {
        if (Ended) return;
        Interrupted = why;
        if (ReferenceEquals(_engine.Input.Playback, Playback)) _engine.Input.StopPlayback();
        Finished?.Invoke(this);
    }
}
