namespace Groundwork.Platform.Audio;

/// <summary>A sound device. Voices are numbered handles, one per audio source that has played.</summary>
public interface IAudioBackend : IDisposable
{
    int CreateVoice(AudioClip clip);
    void ReleaseVoice(int voice);
    void Play(int voice, float volume, float pitch);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
}
