using System.Collections;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Timing;

namespace Groundwork.Game.Machines;

// The bucket's pick operation, called from level data (an event list or a control).
public sealed partial class ExcavatorControl
{
    /// <summary>How long the bucket's collider stays off after a pick, once EnableCollider is started.</summary>
    public const float ColliderOffSeconds = 5f;

    /// <summary>
    /// Hangs <see cref="pickObject"/> under <see cref="handObj"/> at <see cref="objPosition"/>,
    /// without its rigid body, and switches the bucket's box collider off (until EnableCollider).
    /// </summary>
    public void PickObject()
    {
        SetBucketCollider(false);
        if (!Has(pickObject, nameof(pickObject), "PickObject has nothing to take")) return;
        Destroy(pickObject.GetComponent<RigidBody>());
        if (Has(handObj, nameof(handObj), "the picked object is not hung on the bucket"))
            pickObject.SetParent(handObj, worldPositionStays: true);
        if (Has(objPosition, nameof(objPosition), "the picked object stays where it was"))
            pickObject.Position = objPosition.Position;
    }

    /// <summary>A routine for the caller to start: 5 seconds later the bucket's box collider is on again.</summary>
    public IEnumerator EnableCollider()
    {
        yield return new WaitForSeconds(ColliderOffSeconds);
        SetBucketCollider(true);
    }

    private void SetBucketCollider(bool on)
    {
        if (!Has(hand, nameof(hand), "that joint stays still")) return;
        var box = hand.GetComponent<BoxCollider>();
        if (Has(box, "hand box collider", "the bucket's collider is not switched")) box.Enabled = on;
    }
}
