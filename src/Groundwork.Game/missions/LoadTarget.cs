using System.Numerics;
using Groundwork.Game.Loads;
using Groundwork.Platform.Events;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Missions;

/// <summary>
/// A marked spot a crane sets a load on. Every physics step while it is on, it looks at the loose
/// loads under <see cref="loads"/> (a hooked load hangs under the hook instead; a counted one is
/// tagged <see cref="placedTag"/>):
/// one that rests inside the footprint (<see cref="size"/> x and z about this node, up to size y
/// above it), tilted no more than <see cref="maxTilt"/> from this node's up and moving slower than
/// <see cref="maxSpeed"/>, for <see cref="settleTime"/> seconds, is set: it is tagged
/// <see cref="placedTag"/>, its body made kinematic so it stays put, the target switches itself
/// off and <see cref="onSet"/> runs (level data counts the step there).
/// </summary>
public sealed class LoadTarget : Component
{
    public Node? loads;
    public Vector3 size = new(2f, 1.5f, 2f);
    public float maxTilt = 5f;
    public float maxSpeed = 0.15f;
    public float settleTime = 1f;
    public string placedTag = "Placed";
    public EventList onSet = new();

    /// <summary>The load resting on the target now, and for how long it has rested.</summary>
    public Node? candidate;
    public float settled;

    protected override void FixedUpdate()
    {
        if (loads is null) return;
        var resting = FindResting();
        if (resting != candidate)
        {
            candidate = resting;
            settled = 0f;
        }
        if (candidate is null) return;
        settled += Engine!.Clock.FixedDeltaTime;
        if (settled >= settleTime) Set(candidate);
    }

    private Node? FindResting()
    {
        for (var i = 0; i < loads!.ChildCount; i++)
        {
            var load = loads.GetChild(i);
            if (load.Tag == placedTag || !load.ActiveInHierarchy || load.GetComponent<CraneLoad>() is null) continue;
            if (Rests(load)) return load;
        }
        return null;
    }

    /// <summary>Inside the footprint, nearly level and still.</summary>
    public bool Rests(Node load)
    {
        var local = Node.InverseTransformPoint(load.Position);
        if (MathF.Abs(local.X) > size.X * 0.5f || MathF.Abs(local.Z) > size.Z * 0.5f || local.Y < -0.05f || local.Y > size.Y) return false;
        if (Tilt(load) > maxTilt) return false;
        var body = load.GetComponent<RigidBody>();
        return body is null || (body.velocity.Length() < maxSpeed && body.angularVelocity.Length() < maxSpeed);
    }

    /// <summary>Degrees between the load's up and the target's up.</summary>
    public float Tilt(Node load)
    {
        var d = Math.Clamp(Vector3.Dot(Vector3.Normalize(load.Up), Vector3.Normalize(Node.Up)), -1f, 1f);
        return MathF.Acos(d) * (180f / MathF.PI);
    }

    private void Set(Node load)
    {
        load.Tag = placedTag;
        if (load.GetComponent<RigidBody>() is { } body) body.isKinematic = true;
        candidate = null;
        settled = 0f;
        Enabled = false;
        Print("Load set : " + load.Name + " on " + Node.Name);
        onSet.Invoke();
    }
}
