/*
 * Supplies the shared test world: a headless host whose frame length equals the 0.02 s physics
 * step. Builders add nodes with box colliders to that host, and Steps then advances the
 * simulation, so n steps stand for n × 0.02 s.
 */
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

/// <summary>A headless engine stepping exactly one physics step per frame, with node builders.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture()
    {
        Host = new HeadlessHost { FrameDelta = 0.02f };
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public PhysicsWorld World => Engine.Physics;

    public void Steps(int n) => Host.Frames(n);

    /// <summary>
    /// The box is 1 m thick, so its centre goes half a metre below the requested top surface.
    /// </summary>
    public Node Ground(float top = 0f, float size = 40f)
    {
        var n = new Node("Ground") { IsStatic = true, Position = new Vector3(0f, top - 0.5f, 0f) };
        n.AddComponent(new BoxCollider { size = new Vector3(size, 1f, size) });
        return Host.Add(n);
    }

    /// <summary>
    /// Without a body the node gets only a collider; with the defaults it is a 1 m cube of mass 1
    /// that can fall.
    /// </summary>
    public Node Box(string name, Vector3 position, Vector3? size = null, float mass = 1f, bool body = true, bool trigger = false, bool isStatic = false)
    {
        var n = new Node(name) { Position = position, IsStatic = isStatic };
        n.AddComponent(new BoxCollider { size = size ?? Vector3.One, isTrigger = trigger });
        if (body) n.AddComponent(new RigidBody { mass = mass });
        return Host.Add(n);
    }
}
