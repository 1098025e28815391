using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Missions;

/// <summary>
/// Counts the bodies named <see cref="objectName"/> inside this trigger zone (entries minus
/// exits) and hides each one's first child while it is inside.
/// </summary>
public sealed class LoadingObjects : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public string objectName = "";
    public int no;

    public void OnTriggerEnter(Collider other)
    {
        var body = other.Node;
        if (body.Name != objectName) return;
        no += 1;
        if (body.ChildCount > 0) body.GetChild(0).SetActive(false);
    }

    public void OnTriggerExit(Collider other)
    {
        var body = other.Node;
        if (body.Name != objectName) return;
        no -= 1;
        if (body.ChildCount > 0) body.GetChild(0).SetActive(true);
    }
}
