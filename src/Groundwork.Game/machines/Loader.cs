using System.Numerics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// The dump trailer: its body tips one step per physics step toward <see cref="minBody"/> while
/// <see cref="StateBody"/> is 1 and lowers toward <see cref="maxBody"/> while it is 0, the
/// tailgate turning with it twice as far. Nothing of its own sets the state: level data does
/// (a <see cref="TipRelay"/> behind a button and a key). The load pours out in proportion to the
/// tilt (<see cref="PercentageParticle"/>).
/// </summary>
public sealed class Loader : Component
{
    /// <summary>Below this count the outflow's node is switched off.</summary>
    public const int ShownAbove = 50;

    public ParticleSystem? sandParticles;
    public int maxparticles = 1000;
    public float minBody;
    public float maxBody;
    public float angle;
    public int StateBody;
    public Node? body;
    public Node? door;
    public Vector3 vec;
    public float percentage;

    private MissingReferences _missing;

    protected override void Start()
    {
        vec = BodyTilt.DefaultStep;
        StateBody = 0;
    }

    /// <summary>Does nothing: the trailer's state is set from outside.</summary>
    public void UnloadLoader()
    {
    }

    /// <summary>
    /// For a tipped body (<paramref name="angle"/> below 0): the outflow's budget is that share
    /// of <see cref="maxparticles"/>, and it shows only above <see cref="ShownAbove"/>. An angle
    /// of 0 or more leaves the last budget as it was.
    /// </summary>
    public void PercentageParticle(float angle)
    {
        if (!(angle < 0f)) return;
        percentage = angle / minBody;
        var count = (int)(percentage * maxparticles);
        if (!_missing.Has(this, sandParticles, nameof(sandParticles), "nothing pours out")) return;
        sandParticles.maxParticles = count;
        sandParticles.Node.SetActive(count > ShownAbove);
    }

    protected override void FixedUpdate()
    {
        if (StateBody is not (0 or 1) || !_missing.Has(this, body, nameof(body), "the trailer does not tip")) return;
        if (!BodyTilt.Step(body, StateBody, minBody, maxBody, vec, ref angle)) return;
        if (_missing.Has(this, door, nameof(door), "the tailgate stays shut")) BodyTilt.Follow(door, StateBody, vec * 2f);
        PercentageParticle(angle);
    }
}
