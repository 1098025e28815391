using Groundwork.Platform.Logging;
using Raylib_cs;

namespace Groundwork.Platform.Audio;

/// <summary>
/// The sound device through Raylib. One-shot voices are aliases of one loaded sound per clip, so
/// sources overlap. A Raylib sound plays once and stops, so looping voices are audio streams that
/// we fill from the clip, wrapping round, a sub-buffer at a time.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per stream sub-buffer: about 0.19 s at 22 kHz, several frames of slack at any pitch we use.</summary>
    private const int StreamFrames = 4096;

    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    private readonly List<Voice> _voices = [];
    private readonly Stack<int> _free = new();
    private readonly short[] _scratch = new short[StreamFrames];

    private struct Voice
    {
        public bool InUse;
        public bool Loops;
        public Sound Sound;
        public AudioStream Stream;
        public AudioClip Clip;
        public int Cursor;
    }

    private RaylibAudioBackend() { }

    /// <summary>Opens the device; null (and the device closed again) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen(Log log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        return new RaylibAudioBackend();
    }

    public int CreateVoice(AudioClip clip, bool loop)
    {
        var voice = new Voice { InUse = true, Loops = loop, Clip = clip };
        if (loop) voice.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        else voice.Sound = Raylib.LoadSoundAlias(SoundOf(clip));
        if (_free.TryPop(out var slot))
        {
            _voices[slot] = voice;
            return slot;
        }
        _voices.Add(voice);
        return _voices.Count - 1;
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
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
        return sound;
    }

    public void ReleaseVoice(int voice)
    {
        if ((uint)voice >= (uint)_voices.Count || !_voices[voice].InUse) return;
        Unload(_voices[voice]);
        _voices[voice] = default;
        _free.Push(voice);
    }

    private static void Unload(in Voice v)
    {
        if (v.Loops)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Play(int voice, float volume, float pitch, float pan)
    {
        SetVolume(voice, volume);
        SetPitch(voice, pitch);
        SetPan(voice, pan);
        ref var v = ref Slot(voice);
        if (!v.Loops)
        {
            Raylib.PlaySound(v.Sound);
            return;
        }
        Raylib.StopAudioStream(v.Stream);
        v.Cursor = 0;
        Fill(ref v); // both sub-buffers, so the stream starts with no gap
        Fill(ref v);
        Raylib.PlayAudioStream(v.Stream);
    }

    public void Feed(int voice)
    {
        ref var v = ref Slot(voice);
        if (!v.Loops) return;
        // A slow frame may have used both halves; refill each one the device has finished.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(v.Stream); i++) Fill(ref v);
    }

    /// <summary>Copies the next sub-buffer of the clip into the stream, wrapping to its start.</summary>
    private void Fill(ref Voice v)
    {
        var samples = v.Clip.Samples;
        var written = 0;
        while (written < StreamFrames)
        {
            var n = Math.Min(StreamFrames - written, samples.Length - v.Cursor);
            Array.Copy(samples, v.Cursor, _scratch, written, n);
            written += n;
            v.Cursor = (v.Cursor + n) % samples.Length;
        }
        fixed (short* data = _scratch) Raylib.UpdateAudioStream(v.Stream, data, StreamFrames);
    }

    public void Stop(int voice)
    {
        ref var v = ref Slot(voice);
        if (v.Loops) Raylib.StopAudioStream(v.Stream);
        else Raylib.StopSound(v.Sound);
    }

    public void Pause(int voice)
    {
        ref var v = ref Slot(voice);
        if (v.Loops) Raylib.PauseAudioStream(v.Stream);
        else Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        ref var v = ref Slot(voice);
        if (v.Loops) Raylib.ResumeAudioStream(v.Stream);
        else Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        ref var v = ref Slot(voice);
        if (v.Loops) Raylib.SetAudioStreamVolume(v.Stream, volume);
        else Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        ref var v = ref Slot(voice);
        if (v.Loops) Raylib.SetAudioStreamPitch(v.Stream, pitch);
        else Raylib.SetSoundPitch(v.Sound, pitch);
    }

    /// <summary>Raylib 5.5's pan is the left channel's share (1 is full left, 0.5 centre).</summary>
    public void SetPan(int voice, float pan)
    {
        var left = 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);
        ref var v = ref Slot(voice);
        if (v.Loops) Raylib.SetAudioStreamPan(v.Stream, left);
        else Raylib.SetSoundPan(v.Sound, left);
    }

    private ref Voice Slot(int voice) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_voices)[voice];

    public void Dispose()
    {
        foreach (var v in _voices)
            if (v.InUse) Unload(v);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _voices.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
