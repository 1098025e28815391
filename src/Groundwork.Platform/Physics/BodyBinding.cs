using System.Numerics;
using Groundwork.Platform.Scene;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Groundwork.Platform.Physics;

/// <summary>
/// One Jitter body and the node it stands for: a rigid body's node (with the colliders below it),
/// or a collider node without a rigid body. The Jitter body lives as long as the binding, so
/// constraints (ropes) survive shape rebuilds and changes of kind.
/// </summary>
internal sealed class BodyBinding
{
    public BodyBinding(PhysicsWorld world, Node node, JBody body, int sequence)
    {
        Node = node;
        Body = body;
        Sequence = sequence;
        body.Tag = this;
        OnBegin = a => world.OnBeginCollide(this, a);
        OnEnd = a => world.OnEndCollide(this, a);
        body.BeginCollide += OnBegin;
        body.EndCollide += OnEnd;
    }

    public readonly Node Node;
    public readonly JBody Body;
    /// <summary>Creation order, the tie-break that keeps iteration repeatable.</summary>
    public readonly int Sequence;
    public readonly Action<Arbiter> OnBegin;
    public readonly Action<Arbiter> OnEnd;
    public readonly List<Collider> Colliders = [];

    public RigidBody? Component;
    /// <summary>The rigid body whose stored values were last applied to the Jitter body.</summary>
    public RigidBody? AppliedComponent;
    public BodyKind Kind;
    public bool Dirty;
    public bool Removed;
    public int Depth;
    /// <summary>Position in the world's binding list.</summary>
    public int Index;

    /// <summary>Centre of mass in the node's unscaled frame (body origin = node pose + this).</summary>
    public Vector3 CenterOfMass;

    /// <summary>Counts changes of <see cref="CenterOfMass"/> (constraints anchored in the body frame must follow).</summary>
    public int CenterVersion;

    /// <summary>Some collider sits on a node below the body's node: its placement is re-read every step.</summary>
    public bool HasChildColliders;

    /// <summary>The node's pose version when the body and node last agreed (mirrored into the world's sync table).</summary>
    public uint SeenPoseVersion
    {
        get => _seen;
        set
        {
            _seen = value;
            if (_table is { } t) t.Seen[_tableIndex] = value;
        }
    }

    private uint _seen;
    private PhysicsWorld.SyncTable? _table;
    private int _tableIndex = -1;

    public void AttachTable(PhysicsWorld.SyncTable? table, int index)
    {
        _table = table;
        _tableIndex = index;
        if (table is not null) table.Seen[index] = _seen;
    }

    /// <summary>The node's local pose right after we last wrote it: unchanged local pose with a new version means only a parent moved.</summary>
    public Vector3 WrittenLocalPosition;
    public Quaternion WrittenLocalRotation = Quaternion.Identity;

    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation = Quaternion.Identity;
    public Vector3 CurrentPosition;
    public Quaternion CurrentRotation = Quaternion.Identity;

    public bool Interpolates => Kind == BodyKind.Dynamic && Component is { interpolation: RigidbodyInterpolation.Interpolate };

    public bool IsStatic => Kind == BodyKind.Static;

    /// <summary>Velocity of a world point of this body (followers report the velocity they move with).</summary>
    public Vector3 PointVelocity(Vector3 point)
    {
        if (Kind == BodyKind.Static) return Vector3.Zero;
        return (Vector3)Body.Velocity + Vector3.Cross(Body.AngularVelocity, point - (Vector3)Body.Position);
    }

    /// <summary>The node pose the body stands for (body origin minus the centre-of-mass offset).</summary>
    public void ReadBodyPose(out Vector3 position, out Quaternion rotation)
    {
        rotation = Body.Orientation;
        position = (Vector3)Body.Position - Vector3.Transform(CenterOfMass, rotation);
    }

    public void NoteWritten()
    {
        SeenPoseVersion = Node.PoseVersion;
        WrittenLocalPosition = Node.LocalPosition;
        WrittenLocalRotation = Node.LocalRotation;
    }

    public void Detach()
    {
        _table = null;
        Body.BeginCollide -= OnBegin;
        Body.EndCollide -= OnEnd;
        Body.Tag = null;
        Removed = true;
    }
}
