namespace Groundwork.Platform.Animation;

/// <summary>A state of an animation state machine: the clip it plays and how it wraps.</summary>
public sealed record AnimatorStateDef(string Name, AnimationClip Clip, WrapMode Wrap);

/// <summary>
/// Leave <see cref="From"/> (null: any other state) for <see cref="To"/> when the boolean
/// parameter <see cref="Parameter"/> reads <see cref="Value"/>, cross-fading over <see cref="Fade"/> seconds.
/// </summary>
public sealed record AnimatorTransitionDef(int? From, int To, int Parameter, bool Value, float Fade);

/// <summary>
/// The states, named boolean parameters (all false at start) and transitions of a state machine;
/// shared by every animator that uses it. Transitions are tried in their listed order.
/// </summary>
public sealed class AnimatorControllerDef(IReadOnlyList<string> parameters, IReadOnlyList<AnimatorStateDef> states, int defaultState, IReadOnlyList<AnimatorTransitionDef> transitions)
{
    public const float DefaultFade = 0.25f;

    public IReadOnlyList<string> Parameters { get; } = parameters;
    public IReadOnlyList<AnimatorStateDef> States { get; } = states;
    public int DefaultState { get; } = defaultState;
    public IReadOnlyList<AnimatorTransitionDef> Transitions { get; } = transitions;

    public int ParameterIndex(string name)
    {
        for (var i = 0; i < Parameters.Count; i++)
            if (Parameters[i] == name) return i;
        return -1;
    }
}

/// <summary>
/// One animation file: its clips by name and, optionally, a state machine over them. A clip's
/// tracks name nodes below the node that plays it, so one file animates every copy of a figure.
/// </summary>
public sealed class AnimationSet(string file, IReadOnlyDictionary<string, AnimationClip> clips, AnimatorControllerDef? controller)
{
    /// <summary>How the file is named in messages and in level data ("animation/SiteWorker").</summary>
    public string File { get; } = file;
    public IReadOnlyDictionary<string, AnimationClip> Clips { get; } = clips;
    public AnimatorControllerDef? Controller { get; } = controller;
}
