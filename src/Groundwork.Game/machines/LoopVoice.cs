using Groundwork.Platform.Audio;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>A looping sound placed at its node that plays while it is audible and stops when its volume falls to 0.</summary>
internal sealed class LoopVoice
{
    private readonly AudioSource _source;

    public LoopVoice(Node node, string clip, float hearingDistance, float maxDistance)
    {
        _source = node.AddComponent<AudioSource>();
        _source.playOnAwake = false;
        _source.loop = true;
        _source.clip = AudioClip.Synth(clip);
        _source.spatialBlend = 1f;
        _source.group = AudioGroup.Machine;
        _source.minDistance = hearingDistance;
        _source.maxDistance = maxDistance;
    }

    public AudioSource Source => _source;

    public void Set(float volume, float pitch)
    {
        _source.volume = volume;
        _source.pitch = pitch;
        if (volume > 0f)
        {
            if (!_source.isPlaying) _source.Play();
        }
        else if (_source.isPlaying) _source.Stop();
    }
}
