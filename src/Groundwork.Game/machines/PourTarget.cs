using System.Numerics;
using Groundwork.Platform.Events;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Where poured material should go (a bay of formwork, a tipping spot): every particle of
/// <see cref="source"/> that hits a collider inside this node's box (<see cref="center"/>,
/// <see cref="size"/>, local space) adds <see cref="amountPerParticle"/> to <see cref="amount"/>.
/// While active it raises <see cref="fill"/> (a node whose local y scale 1 is full) with the share
/// of <see cref="amountNeeded"/> poured, and runs <see cref="onFilled"/> once when it is reached.
/// </summary>
public sealed class PourTarget : Component, IParticleLandingListener
{
    public ParticleSystem? source;
    public Vector3 center;
    public Vector3 size = Vector3.One;
    public float amountPerParticle = 0.01f;
    public float amountNeeded = 1f;
    public Node? fill;
    public EventList onFilled = new();
    public float amount;
    public bool filled;

    private MissingReferences _missing;

    /// <summary>Share of the amount needed that has been poured, 0 to 1.</summary>
    public float Fraction => amountNeeded > 0f ? Math.Clamp(amount / amountNeeded, 0f, 1f) : 1f;

    /// <summary>True when the world point lies inside the target's box.</summary>
    public bool Contains(Vector3 worldPoint)
    {
        var local = Node.InverseTransformPoint(worldPoint) - center;
        var half = size * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    protected override void OnEnable()
    {
        if (_missing.Has(this, source, nameof(source), "nothing is counted here")) source.AddLandingListener(this);
        ShowFill();
    }

    protected override void OnDisable() => source?.RemoveLandingListener(this);

    public void OnParticleLanded(ParticleSystem system, in RaycastHit hit)
    {
        if (!Contains(hit.Point)) return;
        amount += amountPerParticle;
        ShowFill();
        if (filled || amount < amountNeeded) return;
        filled = true;
        onFilled.Invoke();
    }

    private void ShowFill()
    {
        if (fill is null) return;
        var scale = fill.LocalScale;
        // A zero scale would leave the fill's normals undefined.
        fill.LocalScale = new Vector3(scale.X, MathF.Max(Fraction, 1e-3f), scale.Z);
    }
}
