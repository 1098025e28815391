using System.Numerics;
using Groundwork.Platform.Scene;
using Jitter2.LinearMath;

namespace Groundwork.Platform.Physics;

// Poses between nodes and bodies: before the solve, followers get the velocity that brings them
// to their node's pose and bodies moved by code are teleported; after it, dynamic bodies write
// their pose back. Interpolation keeps the last two poses of interpolating bodies.
public sealed partial class PhysicsWorld
{
    /// <summary>A follower farther than this from its node in one step is teleported, not swept (metres).</summary>
    public const float FollowerTeleportDistance = 5f;

    /// <summary>A follower turning more than this in one step is teleported (radians).</summary>
    public const float FollowerTeleportAngle = MathF.PI / 2f;

    private readonly List<BodyBinding> _rescaled = [];

    private readonly List<BodyBinding> _everyStep = [];
    private readonly SyncTable _table = new();
    private bool _tableDirty = true;

    /// <summary>
    /// Bodies that only need a look when their node moved (dynamic and static ones) are checked from
    /// compact arrays of nodes and seen versions; the rest (followers, kinematic bodies, bodies with
    /// child colliders) are visited every step.
    /// </summary>
    internal sealed class SyncTable
    {
        public Node[] Nodes = [];
        public uint[] Seen = [];
        public BodyBinding[] Bindings = [];
        public int Count;
    }

    private void RebuildSyncTable()
    {
        _tableDirty = false;
        _everyStep.Clear();
        var t = _table;
        if (t.Nodes.Length < _bindings.Count)
        {
            var size = Math.Max(16, _bindings.Count * 2);
            t.Nodes = new Node[size];
            t.Seen = new uint[size];
            t.Bindings = new BodyBinding[size];
        }
        Array.Clear(t.Nodes);
        Array.Clear(t.Bindings);
        t.Count = 0;
        foreach (var b in _bindings)
        {
            if (b.HasChildColliders || b.Kind is BodyKind.Kinematic or BodyKind.Follower)
            {
                b.AttachTable(null, -1);
                _everyStep.Add(b);
                continue;
            }
            var i = t.Count++;
            t.Nodes[i] = b.Node;
            t.Bindings[i] = b;
            b.AttachTable(t, i);
        }
    }

    private void SyncBodiesToNodes(float dt)
    {
        if (_tableDirty) RebuildSyncTable();
        var t = _table;
        var nodes = t.Nodes;
        var seen = t.Seen;
        for (var i = 0; i < t.Count; i++)
            if (nodes[i].PoseVersion != seen[i]) Visit(t.Bindings[i], dt);
        for (var i = 0; i < _everyStep.Count; i++) Visit(_everyStep[i], dt);
        if (_rescaled.Count == 0) return;
        foreach (var b in _rescaled) MarkBindingDirty(b);
        _rescaled.Clear();
        FlushStructure();
    }

    private void Visit(BodyBinding b, float dt)
    {
        var moved = b.Node.PoseVersion != b.SeenPoseVersion;
        if ((moved || b.HasChildColliders) && ScaleChanged(b)) _rescaled.Add(b);
        switch (b.Kind)
        {
            case BodyKind.Dynamic:
                if (moved && OnlyParentMoved(b)) KeepWorldPose(b);
                else if (moved) Teleport(b);
                if (b.HasChildColliders && UpdateChildPlacements(b)) b.Body.SetActivationState(true);
                break;
            case BodyKind.Kinematic:
            case BodyKind.Follower:
                if (b.HasChildColliders) UpdateChildPlacements(b);
                if (moved) Follow(b, dt);
                else if (b.Body.Velocity != JVector.Zero || b.Body.AngularVelocity != JVector.Zero)
                {
                    b.Body.Velocity = JVector.Zero;
                    b.Body.AngularVelocity = JVector.Zero;
                }
                break;
            case BodyKind.Static:
                if (moved) Teleport(b);
                break;
        }
    }

    private static bool ScaleChanged(BodyBinding b)
    {
        foreach (var c in b.Colliders)
            if (Vector3.DistanceSquared(c.Node.LossyScale, c.BuiltScale) > 1e-10f) return true;
        return false;
    }

    /// <summary>A dynamic body is simulated in world space: a moving parent does not carry it.</summary>
    private static bool OnlyParentMoved(BodyBinding b) =>
        b.Node.Parent is not null && b.Node.LocalPosition == b.WrittenLocalPosition && b.Node.LocalRotation == b.WrittenLocalRotation;

    private static void KeepWorldPose(BodyBinding b)
    {
        b.ReadBodyPose(out var pos, out var rot);
        b.Node.SetPositionAndRotation(pos, rot);
        b.NoteWritten();
    }

    /// <summary>Code moved the node: put the body there, keeping its velocity.</summary>
    private static void Teleport(BodyBinding b)
    {
        var node = b.Node;
        var rot = node.Rotation;
        var pos = node.Position;
        b.Body.Orientation = rot;
        b.Body.Position = pos + Vector3.Transform(b.CenterOfMass, rot);
        b.NoteWritten();
        b.PreviousPosition = b.CurrentPosition = pos;
        b.PreviousRotation = b.CurrentRotation = rot;
        if (b.Kind == BodyKind.Dynamic) b.Body.SetActivationState(true);
    }

    /// <summary>Velocity that brings a kinematic body to its node's pose over this step, so it pushes what it meets.</summary>
    private static void Follow(BodyBinding b, float dt)
    {
        var node = b.Node;
        var targetRot = node.Rotation;
        var target = node.Position + Vector3.Transform(b.CenterOfMass, targetRot);
        var body = b.Body;
        Vector3 current = body.Position;
        Quaternion currentRot = body.Orientation;
        b.SeenPoseVersion = node.PoseVersion;
        if (Vector3.DistanceSquared(current, target) > FollowerTeleportDistance * FollowerTeleportDistance
            || PhysicsConvert.AngleBetween(currentRot, targetRot) > FollowerTeleportAngle)
        {
            body.Orientation = targetRot;
            body.Position = target;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        body.Velocity = (target - current) / dt;
        body.AngularVelocity = PhysicsConvert.AngularVelocity(currentRot, targetRot, dt);
    }

    /// <summary>Colliders on nodes below the body's node (a blade on a chassis): re-place their shapes when they moved.</summary>
    private static bool UpdateChildPlacements(BodyBinding b)
    {
        var changed = false;
        var rootScale = b.Node.LossyScale;
        foreach (var c in b.Colliders)
        {
            if (c.Node == b.Node) continue;
            var pose = RelativePose(c.Node, b.Node, rootScale);
            if (pose.NearlyEquals(c.BodyPose)) continue;
            c.BodyPose = pose;
            changed = true;
            c.Placement(pose.Scale, out var offset, out var turn);
            foreach (var s in c.Shapes)
            {
                if (s is not OffsetColliderShape o) continue;
                o.Translation = pose.Position + Vector3.Transform(offset, pose.Rotation) - b.CenterOfMass;
                o.Transformation = JMatrix.CreateFromQuaternion(Quaternion.Normalize(pose.Rotation * turn));
            }
        }
        return changed;
    }

    private readonly List<BodyBinding> _fellAsleep = [];
    private bool _nestedDynamics;

    private void OnIslandDeactivated(Jitter2.Collision.Island island)
    {
        foreach (var body in island.Bodies)
            if (body.Tag is BodyBinding { Kind: BodyKind.Dynamic } b) _fellAsleep.Add(b);
    }

    /// <summary>Active dynamic bodies write their pose to their node. Only Jitter's active bodies are visited,
    /// unless a dynamic body sits below another, when parents go first.</summary>
    private void WriteBackDynamicPoses()
    {
        foreach (var b in _fellAsleep)
        {
            if (b.Removed || b.Body.IsActive) continue;
            // Jitter keeps the last velocity of a body put to sleep; asleep means still.
            b.Body.Velocity = JVector.Zero;
            b.Body.AngularVelocity = JVector.Zero;
            b.PreviousPosition = b.CurrentPosition;
            b.PreviousRotation = b.CurrentRotation;
        }
        _fellAsleep.Clear();
        if (_nestedDynamics)
        {
            for (var i = 0; i < _bindings.Count; i++)
            {
                var b = _bindings[i];
                if (b.Kind == BodyKind.Dynamic && b.Body.IsActive) WriteBack(b);
            }
            return;
        }
        var active = _world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
            if (active[i].Tag is BodyBinding { Kind: BodyKind.Dynamic } b) WriteBack(b);
    }

    private static void WriteBack(BodyBinding b)
    {
        b.ReadBodyPose(out var pos, out var rot);
        var node = b.Node;
        if (pos == b.CurrentPosition && rot == b.CurrentRotation && node.PoseVersion == b.SeenPoseVersion)
        {
            b.PreviousPosition = pos;
            b.PreviousRotation = rot;
            return;
        }
        // A root's world pose is its local pose: one write, one dirty mark.
        if (node.Parent is null) node.SetLocalPositionAndRotation(pos, rot);
        else node.SetPositionAndRotation(pos, rot);
        b.NoteWritten();
        b.PreviousPosition = b.CurrentPosition;
        b.PreviousRotation = b.CurrentRotation;
        b.CurrentPosition = pos;
        b.CurrentRotation = rot;
    }

    /// <summary>
    /// The pose to draw a node at, <paramref name="alpha"/> (the clock's FixedAlpha) of the way from the
    /// previous physics pose to the current one. True for the node of an interpolating rigid body;
    /// otherwise the node's own pose and false. Descendants: see <see cref="GetInterpolatedWorldMatrix"/>.
    /// </summary>
    public bool GetInterpolatedPose(Node node, float alpha, out Vector3 position, out Quaternion rotation)
    {
        if (_byNode.TryGetValue(node, out var b) && b.Interpolates)
        {
            var t = Math.Clamp(alpha, 0f, 1f);
            position = Vector3.Lerp(b.PreviousPosition, b.CurrentPosition, t);
            rotation = Quaternion.Slerp(b.PreviousRotation, b.CurrentRotation, t);
            return true;
        }
        position = node.Position;
        rotation = node.Rotation;
        return false;
    }

    /// <summary>
    /// A node's world matrix for drawing: under the nearest interpolating rigid body at or above it, the node's
    /// matrix relative to that body times the body's interpolated pose; otherwise the node's world matrix.
    /// </summary>
    public Matrix4x4 GetInterpolatedWorldMatrix(Node node, float alpha)
    {
        if (!_anyInterpolation) return node.WorldMatrix;
        for (var n = node; n is not null; n = n.Parent)
        {
            if (!_byNode.TryGetValue(n, out var b) || !b.Interpolates) continue;
            GetInterpolatedPose(n, alpha, out var pos, out var rot);
            var bodyWorld = Matrix4x4.CreateScale(n.LossyScale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
            if (n == node) return bodyWorld;
            return Matrix4x4.Invert(n.WorldMatrix, out var inv) ? node.WorldMatrix * inv * bodyWorld : node.WorldMatrix;
        }
        return node.WorldMatrix;
    }

    private bool _anyInterpolation;

    /// <summary>Some rigid body asked for interpolation (never reset: it only makes the matrix helper look further).</summary>
    internal void NoteInterpolation() => _anyInterpolation = true;
}
