using Groundwork.Game.Machines;
using Groundwork.Platform.Events;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Missions;

/// <summary>
/// A marked place to drill: a trigger the drill bit has to stay in for <see cref="drillSeconds"/>
/// of physics time (it need not be one stretch). Then the hole shows, the marker goes and
/// <see cref="onDrilled"/> runs once.
/// </summary>
public sealed class DrillPoint : Component, ITriggerStayHandler
{
    public float drillSeconds = 3f;
    public Node? hole;
    public Node? marker;
    public EventList onDrilled = new();

    public float drilledTime { get; private set; }
    public bool isDrilled { get; private set; }
    public float progress => drillSeconds > 0f ? Math.Min(drilledTime / drillSeconds, 1f) : 1f;

    public void OnTriggerStay(Collider other)
    {
        if (isDrilled || other.Node.GetComponent<DrillBit>() is not { } bit) return;
        bit.Drill();
        drilledTime += Engine?.Clock.FixedDeltaTime ?? 0f;
        if (drilledTime < drillSeconds) return;
        isDrilled = true;
        hole?.SetActive(true);
        marker?.SetActive(false);
        onDrilled.Invoke();
    }
}
