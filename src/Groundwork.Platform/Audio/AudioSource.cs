using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Audio;

/// <summary>
/// Plays a clip on its node. Play() starts from the beginning; a clip that is not looping ends by
/// itself after its length (<see cref="isPlaying"/> goes false), a looping one repeats without a
/// gap. Volume and pitch may change while it plays. With <see cref="spatialBlend"/> above 0 the
/// sound is placed in the world: quieter with distance from the listener and panned toward its
/// side. Time runs on real time, not game time, and stands still while the engine's audio is
/// paused. Everything is computed the same without a device.
/// </summary>
public sealed class AudioSource : Component, Rendering.ISlotted
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;
    /// <summary>Starts when the component is switched on, if it has a clip.</summary>
    public bool playOnAwake = true;
    /// <summary>0: heard the same everywhere (interface sounds); 1: fully placed at its node.</summary>
    public float spatialBlend;
    /// <summary>Full volume within this distance of the listener (m).</summary>
    public float minDistance = 3f;
    /// <summary>Silent beyond this distance (m); the volume fades out over the last fifth of it.</summary>
    public float maxDistance = 80f;
    /// <summary>Which of the player's volume controls this sound follows (besides the master volume).</summary>
    public AudioGroup group = AudioGroup.Effects;

    private float _time;
    private float _appliedVolume = -1f;
    private float _appliedPitch = -1f;
    private float _appliedPan = float.NaN;
    private AudioClip? _voiceClip;
    private bool _voiceLoops;
    private bool _voiceStarted;

    int Rendering.ISlotted.Slot { get; set; } = -1;

    internal int Voice { get; private set; } = -1;
    internal bool SelfPaused { get; private set; }

    public bool isPlaying { get; private set; }

    /// <summary>Position in the clip, seconds.</summary>
    public float time
    {
        get => _time;
        set => _time = clip is null ? 0f : Math.Clamp(value, 0f, clip.length);
    }

    /// <summary>Distance and direction of the listener as of the last frame: the share of <see cref="volume"/> that reaches it, and the pan (-1 left to 1 right).</summary>
    public float spatialGain { get; private set; } = 1f;

    /// <inheritdoc cref="spatialGain"/>
    public float pan { get; private set; }

    /// <summary>What the device is asked to play at: volume, master and group volume (or mute) and distance together.</summary>
    public float audibleVolume => EffectiveVolume();

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        ReleaseVoice();
    }

    public void Play()
    {
        var engine = Engine;
        if (clip is null || engine is null) return;
        var audio = engine.Audio;
        _time = 0f;
        SelfPaused = false;
        isPlaying = true;
        audio.Started(this);
        UpdateSpatial(audio);
        var backend = audio.Backend;
        if (backend is null)
        {
            audio.ReportSilent();
            return;
        }
        EnsureVoice(backend);
        _voiceStarted = false;
        if (audio.Paused) return; // starts when the pause ends
        StartVoice(backend);
    }

    private void StartVoice(IAudioBackend backend)
    {
        _appliedVolume = EffectiveVolume();
        _appliedPitch = ClampedPitch();
        _appliedPan = pan;
        backend.Play(Voice, _appliedVolume, _appliedPitch, _appliedPan);
        _voiceStarted = true;
    }

    internal void GlobalPauseChanged(bool paused, IAudioBackend backend)
    {
        if (Voice < 0 || SelfPaused) return;
        if (paused)
        {
            if (_voiceStarted) backend.Pause(Voice);
        }
        else if (_voiceStarted) backend.Resume(Voice);
        else StartVoice(backend); // played while paused: it starts now, from its (unmoved) time 0
    }

    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        SelfPaused = false;
        _time = 0f;
        var started = _voiceStarted;
        _voiceStarted = false;
        var audio = Engine?.Audio;
        audio?.Ended(this);
        if (Voice >= 0 && started) audio?.Backend?.Stop(Voice);
    }

    /// <summary>Holds the sound where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (!isPlaying || SelfPaused) return;
        SelfPaused = true;
        if (Voice >= 0 && _voiceStarted) Engine?.Audio.Backend?.Pause(Voice);
    }

    public void UnPause()
    {
        if (!SelfPaused) return;
        SelfPaused = false;
        var audio = Engine?.Audio;
        if (Voice < 0 || audio is not { Paused: false, Backend: { } backend }) return;
        if (_voiceStarted) backend.Resume(Voice);
        else StartVoice(backend);
    }

    protected internal override void Update()
    {
        if (!isPlaying || SelfPaused || clip is null) return;
        var engine = Engine;
        if (engine is null) return;
        var audio = engine.Audio;
        if (audio.Paused) return;
        UpdateSpatial(audio);
        ApplyVolume();
        _time += engine.Clock.UnscaledDeltaTime * ClampedPitch();
        var length = clip.length;
        if (_time >= length)
        {
            if (!loop)
            {
                Stop();
                return;
            }
            _time %= length;
        }
        if (Voice >= 0 && _voiceStarted && _voiceLoops) audio.Backend?.Feed(Voice);
    }

    private void UpdateSpatial(AudioSystem audio)
    {
        var blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend <= 0f)
        {
            spatialGain = 1f;
            pan = 0f;
            return;
        }
        var (gain, side) = Spatial.Hear(audio.ListenerNode, Node.Position, minDistance, maxDistance);
        spatialGain = 1f + (gain - 1f) * blend;
        pan = side * blend;
    }

    internal void ApplyVolume()
    {
        if (Voice < 0 || !_voiceStarted) return;
        var backend = Engine?.Audio.Backend;
        if (backend is null) return;
        var v = EffectiveVolume();
        if (v != _appliedVolume)
        {
            backend.SetVolume(Voice, v);
            _appliedVolume = v;
        }
        var p = ClampedPitch();
        if (p != _appliedPitch)
        {
            backend.SetPitch(Voice, p);
            _appliedPitch = p;
        }
        if (pan != _appliedPan)
        {
            backend.SetPan(Voice, pan);
            _appliedPan = pan;
        }
    }

    internal void ForgetVoice()
    {
        Voice = -1;
        _voiceStarted = false;
        _voiceClip = null;
    }

    private void EnsureVoice(IAudioBackend backend)
    {
        if (Voice >= 0 && ReferenceEquals(_voiceClip, clip) && _voiceLoops == loop) return;
        if (Voice >= 0) backend.ReleaseVoice(Voice);
        Voice = backend.CreateVoice(clip!, loop);
        _voiceClip = clip;
        _voiceLoops = loop;
    }

    private void ReleaseVoice()
    {
        if (Voice >= 0) Engine?.Audio.Backend?.ReleaseVoice(Voice);
        ForgetVoice();
    }

    private float EffectiveVolume() =>
        (float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f) * spatialGain * (Engine?.Audio.LevelOf(group) ?? 1f);

    private float ClampedPitch() => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 4f) : 1f;
}
