using Groundwork.Platform.Logging;
using Raylib_cs;

namespace Groundwork.Platform.Audio;

/// <summary>The sound device through Raylib: one loaded sound per clip, one alias per voice so sources overlap.</summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    private readonly List<Sound> _voices = [];
    private readonly Stack<int> _free = new();

    private RaylibAudioBackend() { }

    /// <summary>Opens the device; null (and the device closed again) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen(Log log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Raylib.CloseAudioDevice();
        return null;
    }

    public int CreateVoice(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            fixed (short* data = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave); // copies the samples
            }
            _sounds[clip] = sound;
        }
        var alias = Raylib.LoadSoundAlias(sound);
        if (_free.TryPop(out var slot))
        {
            _voices[slot] = alias;
            return slot;
        }
        _voices.Add(alias);
        return _voices.Count - 1;
    }

    public void ReleaseVoice(int voice)
    {
        if ((uint)voice >= (uint)_voices.Count) return;
        Raylib.StopSound(_voices[voice]);
        Raylib.UnloadSoundAlias(_voices[voice]);
        _voices[voice] = default;
        _free.Push(voice);
    }

    public void Play(int voice, float volume, float pitch)
    {
        var s = _voices[voice];
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    public void Stop(int voice) => Raylib.StopSound(_voices[voice]);
    public void Pause(int voice) => Raylib.PauseSound(_voices[voice]);
    public void Resume(int voice) => Raylib.ResumeSound(_voices[voice]);
    public void SetVolume(int voice, float volume) => Raylib.SetSoundVolume(_voices[voice], volume);
    public void SetPitch(int voice, float pitch) => Raylib.SetSoundPitch(_voices[voice], pitch);

    public void Dispose()
    {
        for (var i = 0; i < _voices.Count; i++)
            if (!_free.Contains(i)) Raylib.UnloadSoundAlias(_voices[i]);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _voices.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
