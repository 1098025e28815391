using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tweening;

namespace Groundwork.Game.Loads;

// Release: the carried load goes onto a drop target in three tweened stages.
public sealed partial class AttachOnCollision_QR2
{
    public const float StageSeconds = 0.25f;
    public const float RetagDelay = 0.25f;

    // Loads released and not yet re-tagged, oldest first: one per pending EnableBoxCollider call,
    // so a second release within 0.25 s does not leave the first load with the carried tag.
    private readonly Queue<Node> _retag = new();

    /// <summary>Releases the carried load onto <c>positions[count]</c>, then moves on to the next load and target.</summary>
    public void Detach()
    {
        if (!Picked || positions.Length == 0 || picked is null) return;
        if (!_missing.Has(this, positions[count], $"positions[{count}]", "the load stays on the picker")) return;
        Detach(positions[count]);
        if (count >= positions.Length - 1) return;
        count += 1;
        Print(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Target(pickables, count, nameof(pickables)) is not { } next) return;
        LoadHandling.ShowMarker(next);
        if (next.GetComponent<Collider>() is { } c) c.Enabled = true;
    }

    /// <summary>
    /// Releases the carried load onto <paramref name="position"/>. A picker that carries nothing
    /// does nothing, even while another picker of this kind carries (that load stays where it is).
    /// </summary>
    public void Detach(Node? position)
    {
        if (!Picked || picked is not { } load) return;
        if (!_missing.Has(this, position, "Detach target", "the load stays on the picker")) return;
        onDetach.Invoke();
        Move(load, position);
        if (Node.GetComponent<RigidBody>() is not null && add_rigidbody) AddBody(load);
        if (addnew_rigidboy) AddBody(load);
        if (load.GetComponent<Collider>() is { } first) first.isTrigger = false;
        lastobject = load;
        picked = null;
        Picked = false;
        _retag.Enqueue(load);
        Invoke(nameof(EnableBoxCollider), RetagDelay);
    }

    /// <summary>Puts <paramref name="trans"/> onto the pose of <paramref name="pos"/>: level first, then turn and scale, last the height (0.75 s).</summary>
    public void Move(Node trans, Node pos)
    {
        trans.SetParent(pos.Parent, worldPositionStays: true);
        Tween.MoveLocalX(trans, pos.LocalPosition.X, StageSeconds);
        Tween.MoveLocalZ(trans, pos.LocalPosition.Z, StageSeconds).OnComplete(() =>
        {
            Tween.Scale(trans, pos.LocalScale, StageSeconds);
            Tween.RotateLocal(trans, pos.LocalEulerAngles, StageSeconds)
                .OnComplete(() => Tween.MoveLocalY(trans, pos.LocalPosition.Y, StageSeconds));
        });
    }

    /// <summary>
    /// Gives a released load its pickable tag back, or "Untagged" for good: the oldest release
    /// still waiting for it (each release schedules one call), else <see cref="lastobject"/>.
    /// </summary>
    public void EnableBoxCollider()
    {
        var load = _retag.Count > 0 ? _retag.Dequeue() : lastobject;
        if (load is null || load.IsDestroyed) return;
        load.Tag = oldtag ? tagToAttach : Node.UntaggedTag;
    }

    private void AddBody(Node load)
    {
        var body = load.GetComponent<RigidBody>() ?? load.AddComponent<RigidBody>();
        body.mass = mass;
        body.interpolation = RigidbodyInterpolation.Interpolate;
    }
}
