using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Animation;

/// <summary>
/// Plays one clip at a time on the nodes below this one, on game time (it stands still when
/// paused). <see cref="Play()"/> starts <see cref="clip"/> from its beginning unless that clip is
/// already playing, so calling it every step keeps a looping clip going. With
/// <see cref="WrapMode.Once"/> the clip stops on its last pose and <see cref="isPlaying"/> turns false.
/// </summary>
public sealed class ClipPlayer : Component
{
    /// <summary>The animation file whose clips this player may play (its nodes are bound once).</summary>
    public AnimationSet? animations;
    public AnimationClip? clip;
    public WrapMode wrapMode = WrapMode.Loop;
    public bool playAutomatically = true;

    private PoseRig? _rig;
    private AnimationClip? _playing;
    private float _elapsed;
    private bool _running;

    /// <summary>Whether a clip is advancing (false once a <see cref="WrapMode.Once"/> clip has ended).</summary>
    public bool isPlaying => _running;

    /// <summary>The clip played last (null before anything played).</summary>
    public AnimationClip? currentClip => _playing;

    /// <summary>Seconds the current clip has played.</summary>
    public float time => _elapsed;

    protected internal override void Start()
    {
        if (playAutomatically && clip is not null && _playing is null) Play();
    }

    public void Play()
    {
        if (clip is null) return;
        if (_running && ReferenceEquals(_playing, clip)) return;
        Bind(clip);
        _playing = clip;
        _elapsed = 0f;
        _running = true;
        _rig!.Apply(clip, 0f);
    }

    public void Play(AnimationClip next)
    {
        clip = next;
        Play();
    }

    public void Stop() => _running = false;

    protected internal override void Update()
    {
        if (!_running || _playing is null || Engine is not { } engine) return;
        _elapsed += engine.Clock.DeltaTime;
        var t = _playing.WrapTime(_elapsed, wrapMode);
        _rig!.Apply(_playing, t);
        if (wrapMode == WrapMode.Once && _elapsed >= _playing.length) _running = false;
    }

    // The rig covers the file's clips; a clip from elsewhere widens it once.
    private void Bind(AnimationClip next)
    {
        if (_rig is not null && _rig.Knows(next)) return;
        var clips = new List<AnimationClip>();
        if (animations is not null) clips.AddRange(animations.Clips.Values);
        if (_playing is not null) clips.Add(_playing);
        clips.Add(next);
        var missing = new List<string>();
        _rig = new PoseRig(Node, clips, missing);
        foreach (var path in missing) Print($"ClipPlayer on {Node.Path}: no node \"{path}\" to animate; its tracks are skipped");
    }
}
