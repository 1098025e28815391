using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Loads;

/// <summary>A crane hook with a solid collider: every body tagged "PickAble" it collides with hangs on it for good.</summary>
public sealed class Hook : Component, ICollisionEnterHandler
{
    public const string PickableTag = "PickAble";

    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.Node;
        Print("Collision with : " + other.Name);
        if (!other.CompareTag(PickableTag)) return;
        Print("Collisio with obj");
        other.SetParent(Node, worldPositionStays: true);
        Destroy(other.GetComponent<RigidBody>());
    }
}
