using Groundwork.Platform.Events;
using Groundwork.Platform.Markers;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tweening;

namespace Groundwork.Game.Loads;

/// <summary>
/// A marked bay on the floor that takes a pallet off the forks once it is set down there: while
/// a load tagged <see cref="carriedTag"/> is in the bay's trigger with its base at most
/// <see cref="setDownHeight"/> above the bay, the bay takes it (under <see cref="place"/>,
/// squared up onto it in <see cref="settleSeconds"/>), tags it <see cref="placedTag"/>, hides its
/// own marker and runs <see cref="onPlaced"/>. A pallet carried through the bay with the forks
/// up stays on the forks. The bay takes one pallet.
/// </summary>
public sealed class PalletBay : Component, ITriggerStayHandler
{
    public string carriedTag = "";
    public string placedTag = "";
    public Node? place;
    public float setDownHeight = 0.03f;
    public float settleSeconds = 0.4f;
    public EventList onPlaced = new();
    public Node? placed;

    public void OnTriggerStay(Collider other)
    {
        if (placed is not null || place is null) return;
        var load = FindLoad(other.Node);
        if (load is null || load.Position.Y - place.Position.Y > setDownHeight) return;
        placed = load;
        load.SetParent(place, worldPositionStays: true);
        Tween.MoveLocal(load, System.Numerics.Vector3.Zero, settleSeconds);
        Tween.RotateLocal(load, System.Numerics.Vector3.Zero, settleSeconds);
        load.Tag = placedTag;
        if (GetComponent<HudMarker>() is { } marker) Engine?.Markers.Hide(marker);
        onPlaced.Invoke();
    }

    // The collider may sit on a child of the load (its cargo): the load is the tagged node at or above it.
    private Node? FindLoad(Node start)
    {
        for (var n = start; n is not null; n = n.Parent)
            if (n.CompareTag(carriedTag)) return n;
        return null;
    }
}
