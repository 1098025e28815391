namespace Groundwork.Platform.Audio;

/// <summary>
/// A sound device. Voices are numbered handles, one per audio source that has played. A looping
/// voice repeats its clip on the device without a gap; <see cref="Feed"/> keeps it supplied.
/// Pan runs from -1 (left) through 0 (centre) to 1 (right).
/// </summary>
public interface IAudioBackend : IDisposable
{
    int CreateVoice(AudioClip clip, bool loop);
    void ReleaseVoice(int voice);
    void Play(int voice, float volume, float pitch, float pan);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetPan(int voice, float pan);

    /// <summary>Called once a frame for a playing looping voice: tops up what the device will play next.</summary>
    void Feed(int voice);
}
