using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Audio;

/// <summary>
/// Plays a clip on its node. Play() starts from the beginning; a clip that is not looping ends by
/// itself after its length (<see cref="isPlaying"/> goes false). Time runs on real time, not game
/// time, and stands still while the engine's audio is paused. Works the same without a device.
/// </summary>
public sealed class AudioSource : Component, Rendering.ISlotted
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;
    /// <summary>Starts when the component is switched on, if it has a clip.</summary>
    public bool playOnAwake = true;

    private float _time;
    private float _appliedVolume = -1f;
    private float _appliedPitch = -1f;
    private AudioClip? _voiceClip;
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
        backend.Play(Voice, EffectiveVolume(), ClampedPitch());
        _appliedVolume = EffectiveVolume();
        _appliedPitch = ClampedPitch();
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
        ApplyVolume();
        _time += engine.Clock.UnscaledDeltaTime * ClampedPitch();
        var length = clip.length;
        if (_time < length) return;
        if (!loop)
        {
            Stop();
            return;
        }
        _time %= length;
        // The device plays a clip once: start it again where our clock wrapped.
        if (Voice >= 0 && audio.Backend is { } backend) StartVoice(backend);
    }

    internal void ApplyVolume()
    {
        if (Voice < 0) return;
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
    }

    internal void ForgetVoice()
    {
        Voice = -1;
        _voiceStarted = false;
        _voiceClip = null;
    }

    private void EnsureVoice(IAudioBackend backend)
    {
        if (Voice >= 0 && ReferenceEquals(_voiceClip, clip)) return;
        if (Voice >= 0) backend.ReleaseVoice(Voice);
        Voice = backend.CreateVoice(clip!);
        _voiceClip = clip;
    }

    private void ReleaseVoice()
    {
        if (Voice >= 0) Engine?.Audio.Backend?.ReleaseVoice(Voice);
        ForgetVoice();
    }

    private float EffectiveVolume() => Math.Clamp(volume, 0f, 1f) * (Engine?.Audio.MasterVolume ?? 1f);

    private float ClampedPitch() => Math.Clamp(pitch, 0.05f, 4f);
}
