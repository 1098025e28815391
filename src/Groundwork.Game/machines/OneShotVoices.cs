using System.Numerics;
using Groundwork.Platform.Audio;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// A few nodes with a one-shot sound each, below the machine, taken in turn: a sound is played
/// where it happens, and a new one cuts off the oldest rather than allocating.
/// </summary>
internal sealed class OneShotVoices
{
    private readonly AudioSource[] _sources;
    private int _next;

    public OneShotVoices(Node owner, string name, string clip, int count, float hearingDistance, float maxDistance)
    {
        _sources = new AudioSource[count];
        var synth = AudioClip.Synth(clip);
        for (var i = 0; i < count; i++)
        {
            var node = new Node($"{name}{i + 1}");
            node.SetParent(owner, false);
            var s = node.AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.clip = synth;
            s.spatialBlend = 1f;
            s.group = AudioGroup.Machine;
            s.minDistance = hearingDistance;
            s.maxDistance = maxDistance;
            _sources[i] = s;
        }
    }

    public void Play(Vector3 at, float volume, float pitch)
    {
        var s = _sources[_next];
        _next = (_next + 1) % _sources.Length;
        s.Node.Position = at;
        s.volume = volume;
        s.pitch = pitch;
        s.Play();
    }
}
