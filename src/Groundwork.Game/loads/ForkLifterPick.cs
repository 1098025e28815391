using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Loads;

/// <summary>
/// A fork that takes up every load tagged <see cref="tagToAttach"/> touching its trigger: no guard
/// against a second load and no release. Body, mass and layer of a taken load stay as they are.
/// </summary>
public sealed class ForkLifterPick : Component, ITriggerEnterHandler
{
    public bool use_rot;
    public bool use_child;
    public Vector3 rot;
    public Node? child;
    public string tagToAttach = "";
    public string newtag = "";
    public bool disbale_colliders;
    public Node? picked;

    private MissingReferences _missing;

    public void OnTriggerEnter(Collider other)
    {
        if (!LoadHandling.HasTag(other.Node, tagToAttach)) return;
        var load = other.Node;
        picked = load;
        var attachPoint = use_child && _missing.Has(this, child, nameof(child), "loads hang under the fork itself") ? child : Node;
        LoadHandling.Hang(load, attachPoint, use_rot, rot);
        LoadHandling.HideMarker(load);
        LoadHandling.SetTriggers(load, disbale_colliders);
        load.Tag = newtag;
    }
}
