using Groundwork.Platform.Logging;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Audio;

/// <summary>
/// The engine's audio (engine.Audio): a global pause, the master volume, the listener that placed
/// sounds are heard from, and the sound device when there is one. Without a device every source
/// keeps its state (playing, time, volume, pan) and is silent.
/// </summary>
public sealed class AudioSystem
{
    public const string SilentLine = "audio: no device, running silent";

    private readonly Log _log;
    private readonly RenderWorld _rendering;
    private readonly SlotList<AudioSource> _playing = new();
    private bool _paused;
    private float _masterVolume = 1f;
    private readonly float[] _groupVolumes = [1f, 1f];
    private bool _muted;

    internal AudioSystem(Log log, RenderWorld rendering)
    {
        _log = log;
        _rendering = rendering;
    }

    public IAudioBackend? Backend { get; private set; }

    public bool IsSilent => Backend is null;

    /// <summary>Pauses every source (their time stands still) until cleared; sources started meanwhile wait too.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            var backend = Backend;
            if (backend is null) return;
            foreach (var s in _playing.AsSpan()) s.GlobalPauseChanged(value, backend);
        }
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            foreach (var s in _playing.AsSpan()) s.ApplyVolume();
        }
    }

    /// <summary>Silences every source (each keeps playing silently, so unmuting picks up where the sound is).</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            foreach (var s in _playing.AsSpan()) s.ApplyVolume();
        }
    }

    /// <summary>The player's volume for one group of sounds, 0..1, on top of the master volume.</summary>
    public float GroupVolume(AudioGroup group) => _groupVolumes[(int)group];

    public void SetGroupVolume(AudioGroup group, float value)
    {
        _groupVolumes[(int)group] = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        foreach (var s in _playing.AsSpan()) s.ApplyVolume();
    }

    /// <summary>The share a source of <paramref name="group"/> is played at: master × group, or 0 when muted.</summary>
    public float LevelOf(AudioGroup group) => _muted ? 0f : _masterVolume * _groupVolumes[(int)group];

    /// <summary>Where placed sounds are heard from; when unset, the main camera.</summary>
    public Node? Listener { get; set; }

    /// <summary>The listener in effect: <see cref="Listener"/> while it is in a scene, else the main camera's node, else none.</summary>
    public Node? ListenerNode =>
        Listener is { IsDestroyed: false } l ? l : _rendering.MainCamera?.Node;

    /// <summary>Number of sources currently playing (paused ones included).</summary>
    public int PlayingCount => _playing.Count;

    /// <summary>Gives the engine a sound device (the window host does, once the device opened).</summary>
    public void AttachBackend(IAudioBackend backend) => Backend = backend;

    /// <summary>Drops the device; sources go on silently.</summary>
    public void DetachBackend()
    {
        foreach (var s in _playing.AsSpan()) s.ForgetVoice();
        Backend = null;
    }

    public void ReportSilent() => _log.Once("audio.silent", LogLevel.Info, SilentLine);

    internal void Started(AudioSource source) => _playing.Add(source);
    internal void Ended(AudioSource source) => _playing.Remove(source);
}
