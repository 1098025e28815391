using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Animation;

/// <summary>
/// The nodes an animation set moves below one node, bound once: one channel per node and
/// property any clip animates, each with its rest value (the pose the level data gave it) and
/// two pose buffers, so sampling, cross-fading and applying allocate nothing. A channel whose
/// node is missing is skipped (and said once by the player).
/// </summary>
internal sealed class PoseRig
{
    private readonly Node?[] _nodes;
    private readonly TrackProperty[] _properties;
    private readonly Vector4[] _rest;
    private readonly Vector4[] _from;
    private readonly Vector4[] _to;
    private readonly Dictionary<AnimationClip, int[]> _channelsOfClip = [];

    public PoseRig(Node root, IEnumerable<AnimationClip> clips, List<string> missing)
    {
        var index = new Dictionary<(string, TrackProperty), int>();
        var nodes = new List<Node?>();
        var properties = new List<TrackProperty>();
        foreach (var clip in clips)
        {
            if (_channelsOfClip.ContainsKey(clip)) continue;
            var channels = new int[clip.Tracks.Count];
            for (var t = 0; t < channels.Length; t++)
            {
                var track = clip.Tracks[t];
                if (!index.TryGetValue((track.Path, track.Property), out var ch))
                {
                    ch = nodes.Count;
                    index[(track.Path, track.Property)] = ch;
                    var node = track.Path.Length == 0 ? root : root.Find(track.Path);
                    if (node is null && !missing.Contains(track.Path)) missing.Add(track.Path);
                    nodes.Add(node);
                    properties.Add(track.Property);
                }
                channels[t] = ch;
            }
            _channelsOfClip[clip] = channels;
        }
        _nodes = [.. nodes];
        _properties = [.. properties];
        _rest = new Vector4[_nodes.Length];
        _from = new Vector4[_nodes.Length];
        _to = new Vector4[_nodes.Length];
        for (var i = 0; i < _nodes.Length; i++) _rest[i] = Read(_nodes[i], _properties[i]);
    }

    public bool Knows(AnimationClip clip) => _channelsOfClip.ContainsKey(clip);

    /// <summary>Puts <paramref name="clip"/> at <paramref name="time"/> on the nodes.</summary>
    public void Apply(AnimationClip clip, float time)
    {
        Sample(clip, time, _to);
        for (var i = 0; i < _nodes.Length; i++) Write(_nodes[i], _properties[i], _to[i]);
    }

    /// <summary>Puts a blend on the nodes: <paramref name="weight"/> 0 is the first clip's pose, 1 the second's.</summary>
    public void Apply(AnimationClip from, float fromTime, AnimationClip to, float toTime, float weight)
    {
        Sample(from, fromTime, _from);
        Sample(to, toTime, _to);
        for (var i = 0; i < _nodes.Length; i++)
        {
            var a = _from[i];
            var b = _to[i];
            Vector4 v;
            if (_properties[i] == TrackProperty.Rotation)
            {
                var q = Quaternion.Slerp(AnimationTrack.ToQuaternion(a), AnimationTrack.ToQuaternion(b), weight);
                v = new Vector4(q.X, q.Y, q.Z, q.W);
            }
            else v = Vector4.Lerp(a, b, weight);
            Write(_nodes[i], _properties[i], v);
        }
    }

    // Channels the clip leaves alone stay at rest, so a clip that moves only the arms drops a
    // leg pose the previous clip left behind.
    private void Sample(AnimationClip clip, float time, Vector4[] pose)
    {
        Array.Copy(_rest, pose, _rest.Length);
        var channels = _channelsOfClip[clip];
        var tracks = clip.Tracks;
        for (var t = 0; t < channels.Length; t++) pose[channels[t]] = tracks[t].Sample(time);
    }

    private static Vector4 Read(Node? node, TrackProperty property)
    {
        if (node is null) return default;
        switch (property)
        {
            case TrackProperty.Position: return new Vector4(node.LocalPosition, 0f);
            case TrackProperty.Scale: return new Vector4(node.LocalScale, 0f);
            default:
                var q = node.LocalRotation;
                return new Vector4(q.X, q.Y, q.Z, q.W);
        }
    }

    private static void Write(Node? node, TrackProperty property, Vector4 v)
    {
        if (node is null) return;
        switch (property)
        {
            case TrackProperty.Position: node.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TrackProperty.Scale: node.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            default: node.LocalRotation = Quaternion.Normalize(AnimationTrack.ToQuaternion(v)); break;
        }
    }
}
