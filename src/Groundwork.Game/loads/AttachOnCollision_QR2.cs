using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Game.Shell;
using Groundwork.Platform.Events;
using Groundwork.Platform.Markers;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Loads;

/// <summary>
/// A tool that picks a load up by touching it (its node has a trigger), carries it, and puts it
/// down on a target pose when <see cref="Detach()"/> is called. One load is carried at a time by
/// all pickers of this kind together (<see cref="Picked"/> is class-wide).
/// </summary>
public sealed partial class AttachOnCollision_QR2 : Component, ITriggerEnterHandler
{
    public bool use_rot;
    public bool use_child;
    public Vector3 rot;
    public Node? child;
    /// <summary>A load is being carried by some picker of this kind.</summary>
    public static bool Picked { get => ClassWideState.Current.QR2Picked; set => ClassWideState.Current.QR2Picked = value; }
    public string tagToAttach = "";
    public string newtag = "";
    public string droptag = "";
    public bool oldtag = true;
    public bool add_rigidbody = true;
    public bool addnew_rigidboy;
    public bool disbale_colliders;
    public bool change_layer = true;
    public Collider? pick_collider;
    public Collider? drop_collider;
    public Node? picked;
    public Node? lastobject;
    public EventList onAttach = new();
    public EventList onDetach = new();
    public float mass = 100f;
    public Node[] pickables = [];
    public Node[] positions = [];
    public bool use_position_pointing;
    public int count;

    private MissingReferences _missing;

    protected override void Start() => Picked = false;

    public void OnTriggerEnter(Collider other)
    {
        if (LoadHandling.HasTag(other.Node, tagToAttach) && !Picked) Pick(other);
        else if (LoadHandling.HasTag(other.Node, droptag) && Picked) DropZoneContact(other.Node);
    }

    private void Pick(Collider other)
    {
        onAttach.Invoke();
        if (pick_collider is not null) pick_collider.Enabled = false;
        if (drop_collider is not null) drop_collider.Enabled = true;

        var load = other.Node;
        picked = load;
        LoadHandling.Hang(load, AttachPoint(), use_rot, rot);
        LoadHandling.HideMarker(load);
        if (use_position_pointing) RevealTarget();

        if (load.GetComponent<RigidBody>() is { } body)
        {
            mass = body.mass;
            Destroy(body);
        }
        LoadHandling.SetTriggers(load, disbale_colliders);
        Picked = true;
        load.Tag = newtag;
        if (change_layer) load.Layer = Node.Layer;
    }

    private Node AttachPoint()
    {
        if (!use_child) return Node;
        return _missing.Has(this, child, nameof(child), "loads hang under the picker itself") ? child : Node;
    }

    // The current drop target becomes visible and touchable.
    private void RevealTarget()
    {
        if (Target(positions, count, nameof(positions)) is not { } target) return;
        LoadHandling.ShowMarker(target);
        if (target.GetComponent<Collider>() is { } c) c.Enabled = true;
        if (target.GetComponent<MeshRenderer>() is { } r) r.Enabled = true;
    }

    // The zone has done its job: its marker goes for good and the zone switches off. A collider
    // that level data left unset is skipped; the load stays on the picker either way.
    private void DropZoneContact(Node zone)
    {
        if (pick_collider is not null) pick_collider.Enabled = false;
        else _missing.Report(this, nameof(pick_collider), "the drop zone leaves it alone");
        if (drop_collider is not null) drop_collider.Enabled = true;
        else _missing.Report(this, nameof(drop_collider), "the drop zone leaves it alone");

        if (zone.GetComponent<HudMarker>() is { } marker)
        {
            Engine?.Markers.Remove(marker);
            Destroy(marker);
        }
        zone.SetActive(false);
    }

    private Node? Target(Node[] list, int index, string field)
    {
        if ((uint)index < (uint)list.Length && list[index] is { } node) return node;
        _missing.Report(this, $"{field}[{index}]", "that step is skipped");
        return null;
    }
}
