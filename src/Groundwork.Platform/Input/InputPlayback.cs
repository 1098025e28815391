using System.Numerics;

namespace Groundwork.Platform.Input;

/// <summary>
/// Plays an <see cref="InputTrack"/> into the rig (<see cref="InputRig.StartPlayback"/>): while it
/// runs, every frame the engine simulates takes its real delta and everything the game reads from
/// the rig from the next recorded frame, and the window's own input is kept apart in
/// <see cref="InputRig.Live"/> for whoever watches. The engine asks <see cref="FramesFor"/> how
/// many recorded frames to simulate per tick of its host: none while paused, more at a higher
/// speed, exactly one per tick when unpaced (a headless check runs as fast as it can).
/// </summary>
public sealed class InputPlayback(InputTrack track)
{
    /// <summary>At most this many recorded frames are caught up in one tick (a slow machine watches slower, it does not stall).</summary>
    public const int MaxFramesPerTick = 16;

    // A stall does not bank time to race through afterwards.
    private const double MaxBudgetSeconds = 0.5;

    private double _budget;

    public InputTrack Track { get; } = track;

    /// <summary>Recorded frames played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Where the next frame starts in the track's bytes.</summary>
    internal int Offset { get; private set; }

    public bool Finished => Frame >= Track.FrameCount;

    /// <summary>One recorded frame per host tick, whatever the real time (headless checks).</summary>
    public bool Unpaced { get; init; }

    public bool Paused { get; set; }

    /// <summary>How much faster than recorded the frames are played (1, 2, 4…).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Scales recorded pointer positions to this screen (recorded on a screen of another size); 1 by default.</summary>
    public Vector2 PointerScale { get; set; } = Vector2.One;

    /// <summary>Called once per host tick, before the frames are played, with the real delta (viewer controls, a free camera).</summary>
    public IPlaybackController? Controller { get; set; }

    /// <summary>Recorded time played so far, in real seconds as recorded.</summary>
    public double Seconds { get; private set; }

    /// <summary>Recorded frames to simulate in this host tick of <paramref name="realDelta"/>.</summary>
    public int FramesFor(float realDelta)
    {
        if (Finished || Paused) return 0;
        if (Unpaced) return 1;
        _budget = Math.Min(_budget + realDelta * (double)Speed, MaxBudgetSeconds);
        var frames = 0;
        var at = Offset;
        while (frames < MaxFramesPerTick && Frame + frames < Track.FrameCount)
        {
            var delta = DeltaAt(at);
            if (_budget < delta) break;
            _budget -= delta;
            at = Track.Visit(at, ref _skip);
            frames++;
        }
        return frames;
    }

    private SkipFrame _skip;

    private float DeltaAt(int at) => BitConverter.ToSingle(Track.Bytes.Slice(at, 4));

    /// <summary>The real delta of the next recorded frame.</summary>
    internal float NextDelta => DeltaAt(Offset);

    internal void Start(int firstFrame) => Offset = firstFrame;

    internal void Advance(int nextOffset, float delta)
    {
        Offset = nextOffset;
        Frame++;
        Seconds += delta;
    }

    private struct SkipFrame : InputTrack.IFrameVisitor
    {
        public readonly void Begin(float delta, bool padConnected, Vector2? mouse, float wheel, int mouseButtons) { }
        public readonly void Key(int key) { }
        public readonly void PadAxis(int axis, float value) { }
        public readonly void PadButtons(uint bits) { }
        public readonly void Axis(int nameIndex, float value, bool botKnown) { }
        public readonly void Sample(PointerSample sample) { }
    }
}

/// <summary>Runs once per host tick of a playback, paused or not (reads <see cref="InputRig.Live"/>).</summary>
public interface IPlaybackController
{
    void Tick(InputPlayback playback, float realDelta);
}
