using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// The load a machine carries, drawn as <see cref="load"/> (a node whose local y scale 1 is full,
/// built up from its origin), going down by one <see cref="particles"/>-th for every particle of
/// <see cref="source"/> that lands: what has left the body is no longer in it.
/// </summary>
public sealed class EmptyingLoad : Component, IParticleLandingListener
{
    public ParticleSystem? source;
    public Node? load;
    /// <summary>Particles that make the full load.</summary>
    public int particles = 1000;
    public int landed;

    private MissingReferences _missing;

    /// <summary>Share of the load still carried, 0 to 1.</summary>
    public float Left => particles > 0 ? Math.Clamp(1f - (float)landed / particles, 0f, 1f) : 0f;

    protected override void Awake()
    {
        // The source's node may start switched off; listening does not depend on it being on.
        if (_missing.Has(this, source, nameof(source), "the load never goes down")) source.AddLandingListener(this);
    }

    protected override void OnDestroy() => source?.RemoveLandingListener(this);

    public void OnParticleLanded(ParticleSystem system, in RaycastHit hit)
    {
        landed += 1;
        if (load is null) return;
        var left = Left;
        load.SetActive(left > 0f);
        if (left > 0f) load.LocalScale = new Vector3(load.LocalScale.X, left, load.LocalScale.Z);
    }
}
