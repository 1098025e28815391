/*
 * Checks when a PalletBay accepts a pallet: it must carry the carried tag, be low enough, and find
 * the bay empty. Each Bay fixture sets up one zone, place and pallet and counts onPlaced events.
 * The tests call OnTriggerStay directly with the cartons' collider, so no physics contact is
 * needed.
 */
using System.Numerics;
using Groundwork.Game.Loads;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Loads;

public class PalletBayTests
{
    private sealed class Bay
    {
        public readonly PalletBay Zone;
        public readonly Node Pallet, Place;
        public readonly Collider Cartons;
        public int Placed;

        public Bay(string tag = "OnForks")
        {
            var host = GameHosts.Wired();
            Place = host.Add(new Node("Place"));
            Zone = host.Add(new Node("Zone")).AddComponent<PalletBay>();
            (Zone.carriedTag, Zone.placedTag, Zone.place) = ("OnForks", "Stored", Place);
            Zone.onPlaced.AddListener(() => Placed++);
            Pallet = host.Add(new Node("Pallet") { Tag = tag });
            var cartons = new Node("Cartons");
            cartons.SetParent(Pallet, false);
            // The collider sits on a child of the pallet and the tag on the pallet itself, so the
            // bay has to get from the touched collider to its tagged parent.
            Cartons = cartons.AddComponent<BoxCollider>();
            host.Frames(1);
        }
    }

    // Height of the pallet's base above the bay, and whether the bay takes it.
    [Theory]
    [InlineData(0.12f, false)] // forks up: carried through
    [InlineData(0.031f, false)]
    [InlineData(0.03f, true)]  // set down
    [InlineData(-0.02f, true)] // forks pushed below the floor by the down button
    public void Bay_takes_a_pallet_only_once_it_is_set_down(float height, bool taken)
    {
        var b = new Bay();
        // The limit of 0.03 is inclusive, and the small sideways offset does not prevent
        // acceptance.
        b.Pallet.Position = new Vector3(0.2f, height, -0.1f);
        b.Zone.OnTriggerStay(b.Cartons);
        Assert.Equal(taken ? 1 : 0, b.Placed);
        Assert.Equal(taken ? "Stored" : "OnForks", b.Pallet.Tag);
        Assert.Equal(taken ? b.Place : null, b.Pallet.Parent);
    }

    [Fact]
    public void A_bay_takes_one_pallet_and_ignores_untagged_loads()
    {
        var b = new Bay();
        b.Zone.OnTriggerStay(b.Cartons);
        // Acceptance changed the tag to "Stored"; setting it back means that the second call can
        // be refused only because the bay is full.
        b.Pallet.Tag = "OnForks";
        b.Zone.OnTriggerStay(b.Cartons);
        Assert.Equal(1, b.Placed);

        var other = new Bay(tag: "Pallet"); // still on the lorry's bed, not on the forks
        other.Zone.OnTriggerStay(other.Cartons);
        Assert.Equal(0, other.Placed);
    }
}
