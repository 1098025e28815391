using Groundwork.Platform.Events;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Missions;

/// <summary>
/// One cell of a strip to be rolled: counts the passes of a machine tagged <see cref="rollerTag"/>
/// over its trigger (a pass is the machine coming onto the cell after it had left it, however
/// many colliders it has), shades the cell's surface from <see cref="freshColor"/> to
/// <see cref="doneColor"/> pass by pass, and runs <see cref="onFinished"/> once, on the pass that
/// makes <see cref="passes"/>. Passes beyond that change nothing.
/// </summary>
public sealed class CompactionCell : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public string rollerTag = "Player";
    public int passes = 2;
    public MeshRenderer? surface;
    public Color freshColor = new(0.17f, 0.15f, 0.13f);
    public Color doneColor = new(0.31f, 0.32f, 0.33f);
    public EventList onFinished = new();
    public int count;

    private readonly HashSet<Collider> _over = [];

    public bool Finished => count >= passes;

    protected override void Start() => Shade();

    public void OnTriggerEnter(Collider other)
    {
        if (!IsRoller(other)) return;
        var arriving = _over.Count == 0;
        _over.Add(other);
        if (!arriving || Finished) return;
        count += 1;
        Shade();
        if (Finished) onFinished.Invoke();
    }

    public void OnTriggerExit(Collider other) => _over.Remove(other);

    // The machine's colliders may sit on its children: the roller is the tagged node at or above them.
    private bool IsRoller(Collider other)
    {
        for (var n = other.Node; n is not null; n = n.Parent)
            if (n.CompareTag(rollerTag)) return true;
        return false;
    }

    private void Shade()
    {
        if (surface?.material is not { } m) return;
        var t = passes <= 0 ? 1f : Math.Clamp(count / (float)passes, 0f, 1f);
        m.color = Color.Lerp(freshColor, doneColor, t);
    }
}
