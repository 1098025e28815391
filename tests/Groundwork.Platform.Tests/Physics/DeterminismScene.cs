/*
 * Builds one fixed physics scene in a headless engine, advances it, and returns a fingerprint of
 * where the bodies ended up. Run is the only entry point: it adds terrain, sixty mixed bodies, a
 * blade and a hook on a rope, then moves blade and trolley by hand before each frame. The sixty
 * bodies and the hook go into a list whose order is also the hashing order; blade and trolley are
 * left out because the loop sets their positions itself. Since the inputs are constants, a changed
 * hash means the simulation took a different course.
 */
using System.Numerics;
using System.Security.Cryptography;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

/// <summary>
/// A busy scene for repeatability: a pile of boxes, spheres and capsules collapsing onto terrain, a
/// blade sweeping through them, a hook swinging on a rope. Stepped a fixed number of steps, then
/// every body node's pose is hashed bit for bit.
/// </summary>
internal static class DeterminismScene
{
    public const int Steps = 300;

    public static string Run(bool multiThreaded)
    {
        var host = new HeadlessHost { FrameDelta = 0.02f };
        var engine = host.Engine;
        engine.Physics.MultiThreaded = multiThreaded;
        var terrain = new Node("terrain") { IsStatic = true, Position = new Vector3(-10f, 0f, -10f) };
        var heights = new float[11 * 11];
        for (var i = 0; i < heights.Length; i++) heights[i] = 0.3f * MathF.Sin(i * 0.7f);
        terrain.AddComponent<TerrainCollider>().SetHeights(11, 11, heights, new Vector3(20f, 1f, 20f));
        host.Add(terrain);
        var nodes = new List<Node>();
        // The fixed seed makes the draws repeatable. Each body takes two, first the Z jitter and
        // then the yaw, so reordering the initialisers changes the scene.
        var rng = new Random(1234);
        for (var i = 0; i < 60; i++)
        {
            // Five bodies to a layer, with Z shifted per layer. For i = 7: column 2 gives x = 0,
            // layer 1 gives y = 2.6, and z is 0 plus up to 0.2 of jitter.
            var n = new Node("body" + i)
            {
                Position = new Vector3((i % 5) * 1.1f - 2.2f, 1.5f + i / 5 * 1.1f, (i / 5 % 3) * 1.1f - 1.1f + (float)rng.NextDouble() * 0.2f),
                Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble()),
            };
            n.AddComponent((i % 3) switch
            {
                0 => new BoxCollider(),
                1 => new SphereCollider(),
                _ => new CapsuleCollider { height = 1f, radius = 0.3f, direction = 2 },
            });
            n.AddComponent(new RigidBody { mass = 1f + i % 4 });
            host.Add(n);
            nodes.Add(n);
        }
        var blade = new Node("blade") { Position = new Vector3(-6f, 0.8f, 0f) };
        blade.AddComponent(new BoxCollider { size = new Vector3(0.3f, 1f, 4f) });
        host.Add(blade);
        var hook = new Node("hook") { Position = new Vector3(4f, 4f, 4f) };
        hook.AddComponent(new SphereCollider { radius = 0.3f });
        hook.AddComponent(new RigidBody { mass = 20f });
        host.Add(hook);
        nodes.Add(hook);
        var trolley = new Node("trolley") { Position = new Vector3(4f, 8f, 4f) };
        trolley.AddComponent(new Rope { hook = hook, extensibleLength = 3f });
        host.Add(trolley);

        for (var step = 0; step < Steps; step++)
        {
            // Over 300 steps this carries the blade 12 m, from x = -6 to x = 6, right through the
            // pile.
            blade.Position += new Vector3(0.04f, 0f, 0f);
            // The trolley travels 5 m in the first 100 steps and then stops dead, leaving the hook
            // to swing.
            trolley.Position += new Vector3(0f, 0f, step < 100 ? 0.05f : 0f);
            host.Frame();
        }

        Span<byte> pose = stackalloc byte[28];
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var n in nodes)
        {
            var p = n.Position;
            var r = n.Rotation;
            Span<float> values = [p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W];
            // Raw bits are hashed, not rounded text, so a difference in the last bit shows. Seven
            // floats of four bytes fill the 28-byte buffer.
            for (var k = 0; k < 7; k++) BitConverter.TryWriteBytes(pose[(k * 4)..], BitConverter.SingleToInt32Bits(values[k]));
            sha.AppendData(pose);
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }
}
