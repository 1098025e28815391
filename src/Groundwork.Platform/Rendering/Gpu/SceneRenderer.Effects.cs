/*
 * Turns particle systems and polylines into world-space quads through rlgl's immediate mode.
 * DrawScene calls DrawParticles and then DrawLines inside the 3D pass, after the meshes, so the
 * depth buffer already holds the opaque scene. Both send four corners per quad through Vertex,
 * between Rlgl.Begin and Rlgl.End.
 */
using System.Numerics;
using Raylib_cs;

namespace Groundwork.Platform.Rendering.Gpu;

// Particles and lines: camera-facing quads built on the CPU each frame, unlit.
internal sealed unsafe partial class SceneRenderer
{
    private void DrawParticles(RenderWorld world, Quaternion eyeRotation)
    {
        var systems = world.ParticleSystems;
        if (systems.Length == 0) return;
        // One pair of axes serves every quad, so particles lie parallel to the screen instead of
        // each turning toward the eye; a size of 0.2 puts the corners 0.1 out along each axis.
        var right = Vector3.Transform(Vector3.UnitX, eyeRotation);
        var up = Vector3.Transform(Vector3.UnitY, eyeRotation);
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_particleTexture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (var ps in systems)
        {
            if (!ps.IsActiveAndEnabled || ps.particleCount == 0) continue;
            var toWorld = ps.worldSpace ? Matrix4x4.Identity : ps.Node.WorldMatrix;
            foreach (ref readonly var p in ps.Particles)
            {
                ps.Appearance(p, out var size, out var color);
                if (color.A <= 0.004f || size <= 0f) continue;
                var c = ps.worldSpace ? p.Position : Vector3.Transform(p.Position, toWorld);
                var r = right * (size * 0.5f);
                var u = up * (size * 0.5f);
                Rlgl.Color4ub(Color.ToByte(color.R), Color.ToByte(color.G), Color.ToByte(color.B), Color.ToByte(color.A));
                Vertex(c - r - u, 0f, 1f);
                Vertex(c + r - u, 1f, 1f);
                Vertex(c + r + u, 1f, 0f);
                Vertex(c - r + u, 0f, 0f);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // rlgl only queues vertices, so the batch must be drawn while depth writes are still off;
        // otherwise overlapping soft quads could hide one another.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void DrawLines(RenderWorld world, Vector3 eye)
    {
        var lines = world.Lines;
        if (lines.Length == 0) return;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (var line in lines)
        {
            var n = line.positionCount;
            if (!line.IsActiveAndEnabled || n < 2 || line.width <= 0f) continue;
            var c = line.color;
            Rlgl.Color4ub(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
            // Four points make 3 segments when open and 4 when looped, where the modulo below
            // joins point 3 to point 0.
            var segments = line.loop ? n : n - 1;
            var half = line.width * 0.5f;
            for (var i = 0; i < segments; i++)
            {
                var a = line.GetWorldPosition(i);
                var b = line.GetWorldPosition((i + 1) % n);
                var along = b - a;
                if (along.LengthSquared() < 1e-12f) continue;
                var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
                // A segment pointing straight at the eye has no sideways direction, and
                // normalizing a zero cross product would give NaN corners.
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side) * half;
                Vertex(a - side, 0f, 0f);
                Vertex(b - side, 1f, 0f);
                Vertex(b + side, 1f, 1f);
                Vertex(a + side, 0f, 1f);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        // rlgl stores the current texture coordinate with each vertex as it is added, so it must
        // be set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
