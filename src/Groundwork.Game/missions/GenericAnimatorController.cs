using Groundwork.Platform.Animation;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Missions;

/// <summary>
/// A bystander's pose: after a start delay of 0 to 2 s (so a crowd does not move in step) it
/// sets the animator's boolean for its state. Idle sets nothing and stays idle. The delay is
/// drawn from a generator seeded by the node's path, so a level replays the same.
/// </summary>
public sealed class GenericAnimatorController : Component
{
    public enum AnimationState
    {
        idle = 0,
        Inspecting = 1,
        one_hand_wave = 2,
        two_hand_wave = 3,
    }

    public const float MaxStartDelay = 2f;

    public Animator? animator;
    public AnimationState animationstate;

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        if (animator is null) return;
        Invoke(nameof(LateStart), StartDelay(Node.Path));
    }

    public void LateStart()
    {
        var parameter = animationstate switch
        {
            AnimationState.Inspecting => "Inspecting",
            AnimationState.one_hand_wave => "one_hand_wave",
            AnimationState.two_hand_wave => "two_hand_wave",
            _ => null,
        };
        if (parameter is not null) animator?.SetBool(parameter, true);
    }

    /// <summary>A delay in [0, <see cref="MaxStartDelay"/>) that differs from node to node but not from run to run.</summary>
    public static float StartDelay(string path)
    {
        var hash = 2166136261u; // FNV-1a: string.GetHashCode is seeded per process
        foreach (var c in path) hash = (hash ^ c) * 16777619u;
        return (hash >> 8) * (1f / 16777216f) * MaxStartDelay;
    }
}
