using Groundwork.Game.Shell;
using Groundwork.Platform.Events;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Missions;

/// <summary>
/// A particle hit on a node tagged <see cref="otherTag"/> runs <see cref="onPartcileCollision"/>,
/// switches the hit node's collider off and fades its material in to full alpha.
/// </summary>
public sealed class ParticleCollision : Component, IParticleCollisionHandler
{
    public string otherTag = "Player";
    public EventList onPartcileCollision = new();

    public void OnParticleCollision(Node other)
    {
        if (!other.CompareTag(otherTag)) return;
        onPartcileCollision.Invoke();
        var collider = other.GetComponent<Collider>();
        if (collider is null) return;
        collider.Enabled = false;
        var renderer = other.GetComponent<MeshRenderer>();
        if (renderer?.material is not { } material) return;
        MaterialTweens.Fade(renderer, material, 1f, 1f);
    }
}
