using System.Numerics;
using Groundwork.Game.Loads;
using Groundwork.Game.Shell;
using Groundwork.Platform.Events;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Missions;

/// <summary>
/// An overhead power line beside a crane site: conductors strung between the pole tops in
/// <see cref="poles"/> (each conductor offset from the top by one of <see cref="conductors"/>).
/// Every physics step it measures the nearest approach of the crane's rope, hook block and the load
/// on the hook; closer than <see cref="warningDistance"/> shows <see cref="warning"/>, closer than
/// <see cref="contactDistance"/> is a touch: once, it puts <see cref="touchMessage"/> on the
/// game-over panel and runs <see cref="onTouch"/> (level data ends the level there).
/// </summary>
public sealed class PowerLine : Component
{
    public const string TouchLog = "touched the power line";

    public Node[] poles = [];
    public Vector3[] conductors = [Vector3.Zero];
    public Rope? rope;
    public HookRelease? hook;
    public float warningDistance = 4f;
    public float contactDistance = 0.4f;
    public Node? warning;
    public string touchMessage = "You touched the power line. Keep the rope and the load well clear of it!";
    public EventList onTouch = new();
    public bool touched;
    /// <summary>Nearest approach in the last step, metres.</summary>
    public float distance = float.PositiveInfinity;

    protected override void FixedUpdate()
    {
        if (touched || rope is null || poles.Length < 2) return;
        distance = Nearest();
        warning?.SetActive(distance < warningDistance);
        if (distance >= contactDistance) return;
        touched = true;
        Print(TouchLog);
        if (GameManager.instance?.pnGameOver?.FindDescendant("Message")?.GetComponent<Text>() is { } message)
            message.text = touchMessage;
        onTouch.Invoke();
    }

    private float Nearest()
    {
        var a = rope!.AnchorPoint;
        var b = rope.HookPoint;
        var load = hook?.Carried;
        var loadCentre = load?.Node.Position ?? b;
        var loadRadius = load is null ? 0f : LoadRadius(load);
        var best = float.PositiveInfinity;
        for (var i = 0; i + 1 < poles.Length; i++)
        {
            if (poles[i] is null || poles[i + 1] is null) continue;
            foreach (var offset in conductors)
            {
                var p = poles[i].Position + offset;
                var q = poles[i + 1].Position + offset;
                best = MathF.Min(best, SegmentDistance(a, b, p, q));
                best = MathF.Min(best, PointSegmentDistance(loadCentre, p, q) - loadRadius);
            }
        }
        return best;
    }

    private static float LoadRadius(CraneLoad load) =>
        load.GetComponent<BoxCollider>() is { } box ? (box.size * load.Node.LocalScale).Length() * 0.5f : 0.5f;

    public static float PointSegmentDistance(Vector3 x, Vector3 p, Vector3 q)
    {
        var d = q - p;
        var t = d.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(x - p, d) / d.LengthSquared(), 0f, 1f);
        return Vector3.Distance(x, p + d * t);
    }

    /// <summary>Shortest distance between segments ab and pq.</summary>
    public static float SegmentDistance(Vector3 a, Vector3 b, Vector3 p, Vector3 q)
    {
        Vector3 d1 = b - a, d2 = q - p, r = a - p;
        float aa = Vector3.Dot(d1, d1), ee = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (aa < 1e-8f && ee < 1e-8f) return Vector3.Distance(a, p);
        if (aa < 1e-8f)
        {
            s = 0f;
            t = Math.Clamp(f / ee, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (ee < 1e-8f)
            {
                t = 0f;
                s = Math.Clamp(-c / aa, 0f, 1f);
            }
            else
            {
                var bb = Vector3.Dot(d1, d2);
                var denom = aa * ee - bb * bb;
                s = denom > 1e-8f ? Math.Clamp((bb * f - c * ee) / denom, 0f, 1f) : 0f;
                t = (bb * s + f) / ee;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / aa, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((bb - c) / aa, 0f, 1f);
                }
            }
        }
        return Vector3.Distance(a + d1 * s, p + d2 * t);
    }
}
