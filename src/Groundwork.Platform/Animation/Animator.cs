using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Animation;

/// <summary>
/// Runs the state machine of an animation file on the nodes below this one: named boolean
/// parameters (false at start), a state per clip, and transitions tried in order each frame
/// from the current state (or any state) that cross-fade into the next. Game time.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>An animation file with "states".</summary>
    public AnimationSet? controller;

    private AnimatorControllerDef? _def;
    private PoseRig? _rig;
    private bool[] _values = [];
    private int _state = -1;
    private float _stateTime;
    private int _fadeFrom = -1;
    private float _fadeFromTime;
    private float _fadeTime;
    private float _fadeLength;
    private List<string>? _unknown;

    /// <summary>The state playing (or fading in); null until the animator has started.</summary>
    public string? currentStateName => _def is not null && _state >= 0 ? _def.States[_state].Name : null;

    public bool IsInTransition => _fadeFrom >= 0;

    /// <summary>Seconds since the current state was entered.</summary>
    public float stateTime => _stateTime;

    protected internal override void Awake()
    {
        _def = controller?.Controller;
        if (controller is null) return;
        if (_def is null)
        {
            Print($"Animator on {Node.Path}: {controller.File} has no \"states\"; nothing is animated");
            return;
        }
        _values = new bool[_def.Parameters.Count];
        var clips = new List<AnimationClip>();
        foreach (var s in _def.States) clips.Add(s.Clip);
        var missing = new List<string>();
        _rig = new PoseRig(Node, clips, missing);
        foreach (var path in missing) Print($"Animator on {Node.Path}: no node \"{path}\" to animate; its tracks are skipped");
        Enter(_def.DefaultState, 0f);
        _rig.Apply(_def.States[_state].Clip, 0f);
    }

    public void SetBool(string name, bool value)
    {
        var i = Parameter(name);
        if (i >= 0) _values[i] = value;
    }

    public bool GetBool(string name)
    {
        var i = Parameter(name);
        return i >= 0 && _values[i];
    }

    protected internal override void Update()
    {
        if (_def is null || _rig is null || Engine is not { } engine) return;
        var dt = engine.Clock.DeltaTime;
        _stateTime += dt;
        var transitions = _def.Transitions;
        for (var i = 0; i < transitions.Count; i++) // an index, not foreach: the list is an interface
        {
            var t = transitions[i];
            if (t.To == _state || (t.From is { } source && source != _state) || _values[t.Parameter] != t.Value) continue;
            Enter(t.To, t.Fade);
            break;
        }
        var to = _def.States[_state];
        var toTime = to.Clip.WrapTime(_stateTime, to.Wrap);
        if (_fadeFrom < 0)
        {
            _rig.Apply(to.Clip, toTime);
            return;
        }
        _fadeTime += dt;
        _fadeFromTime += dt;
        var weight = _fadeLength > 0 ? MathF.Min(1f, _fadeTime / _fadeLength) : 1f;
        var from = _def.States[_fadeFrom];
        _rig.Apply(from.Clip, from.Clip.WrapTime(_fadeFromTime, from.Wrap), to.Clip, toTime, weight);
        if (weight >= 1f) _fadeFrom = -1;
    }

    private void Enter(int state, float fade)
    {
        if (_state >= 0 && fade > 0)
        {
            _fadeFrom = _state;
            _fadeFromTime = _stateTime;
            _fadeTime = 0f;
            _fadeLength = fade;
        }
        else _fadeFrom = -1;
        _state = state;
        _stateTime = 0f;
    }

    // An unknown name is said once per animator: level data or code asked for a parameter the file lacks.
    private int Parameter(string name)
    {
        if (_def is null) return -1;
        var i = _def.ParameterIndex(name);
        if (i >= 0) return i;
        _unknown ??= [];
        if (!_unknown.Contains(name))
        {
            _unknown.Add(name);
            Print($"Animator on {Node.Path}: {_def.Parameters.Count} parameter(s) in {controller!.File}, none named \"{name}\"");
        }
        return -1;
    }
}
