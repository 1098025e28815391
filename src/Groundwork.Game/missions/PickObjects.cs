using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Missions;

/// <summary>Logs whether what it collided with was the loader ("Mission Done") or anything else ("Mission Failed").</summary>
public sealed class PickObjects : Component, ICollisionEnterHandler
{
    public const string LoaderTag = "Loader";

    public void OnCollisionEnter(Collision collision) =>
        Print(collision.Node.CompareTag(LoaderTag) ? "Mission Done" : "Mission Failed");
}
