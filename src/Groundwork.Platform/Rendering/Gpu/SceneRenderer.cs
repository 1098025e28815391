using System.Numerics;
using Groundwork.Platform.Hosting;
using Raylib_cs;

namespace Groundwork.Platform.Rendering.Gpu;

/// <summary>
/// Draws an engine's scene through its main camera, in this order: sky, sun shadow map, opaque
/// meshes (instanced by mesh and material), transparent meshes (farthest first), particles,
/// lines, debug overlays, heads-up markers, then the UI hook and the overlay passes. Needs an
/// open window; allocates nothing per frame once its lists have grown.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly Engine _engine;
    private readonly GpuMeshes _meshes = new();
    private readonly GpuTextures _textures = new();
    private readonly DrawBatches _batches = new();
    private readonly LitShader _lit;
    private readonly ShadowMap? _shadow;
    private readonly RaylibDebugDraw _debugDraw = new();
    private readonly MarkerDrawer _markers;
    private readonly Texture2D _particleTexture;
    private readonly Texture2D _white;

    public SceneRenderer(Engine engine)
    {
        _engine = engine;
        _lit = new LitShader();
        try
        {
            _shadow = new ShadowMap();
            _lit.SetShadowTexture(_shadow.Depth);
        }
        catch (InvalidOperationException ex)
        {
            engine.Log.Warn($"render: shadows off ({ex.Message})");
            _shadow = null;
        }
        var dot = Raylib.GenImageGradientRadial(64, 64, 0.15f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _markers = new MarkerDrawer();
    }

    /// <summary>Instanced draws issued in the last frame (opaque batches plus transparent surfaces).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn in the last frame's eye pass (instances times their mesh's triangles).</summary>
    public long Triangles { get; private set; }

    /// <summary>Stopwatch ticks the last frame spent culling and batching.</summary>
    public long BatchTicks { get; private set; }

    /// <summary>Renderers left out of the last frame: outside the view and casting no shadow into it.</summary>
    public int Culled => _batches.Culled;

    public void Draw(int width, int height)
    {
        try
        {
            DrawScene(width, height);
        }
        finally
        {
            _meshes.EndFrame();
            _textures.EndFrame();
        }
    }

    private void DrawScene(int width, int height)
    {
        var world = _engine.Rendering;
        var env = world.Environment;
        var camera = world.MainCamera;
        DrawCalls = 0;
        Triangles = 0;
        BatchTicks = 0;
        if (camera is null)
        {
            Raylib.ClearBackground(LitShader.ToRaylib(env.HorizonColor));
            DrawOverlays(width, height);
            return;
        }

        var eye = camera.Node.Position;
        var rotation = camera.Node.Rotation;
        var view = ViewMath.View(eye, rotation);
        var projection = camera.ProjectionMatrix(height > 0 ? (float)width / height : 1f, world.Quality.DrawDistance);
        var viewProjection = view * projection;
        var shadows = env.Shadows && world.Quality.ShadowsAllowed && _shadow is not null;
        var lightVp = Matrix4x4.Identity;
        if (shadows)
        {
            _shadow!.Aim(env.SunDirection, eye, Vector3.Transform(Vector3.UnitZ, rotation), env.ShadowDistance);
            lightVp = _shadow.ViewProjection;
        }
        var batchStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var shadowSweep = shadows ? Vector3.Normalize(env.SunDirection) * _shadow!.Reach : Vector3.Zero;
        _batches.Build(world, eye, new Frustum(viewProjection), shadows ? new Frustum(lightVp) : null, projection.M22 * height * 0.5f, shadowSweep);
        BatchTicks = System.Diagnostics.Stopwatch.GetTimestamp() - batchStart;
        if (shadows) DrawShadowPass(_shadow!);

        DrawSky(env, eye, rotation, viewProjection, width, height);

        Begin3D(view, projection);
        // The mirrored view turns our front faces clockwise on screen: cull the other side.
        Rlgl.SetCullFace(0);
        _lit.SetFrame(env, eye, shadows, lightVp, _shadow?.Texel ?? 0f);
        foreach (var batch in _batches.Opaque)
        {
            _lit.Use(batch.Material, TextureOf(batch.Material), world.Quality.SafePalette);
            var mesh = _meshes.Get(batch.Mesh);
            fixed (Matrix4x4* t = batch.Transforms) Raylib.DrawMeshInstanced(mesh, _lit.Material, t, batch.Count);
            DrawCalls++;
            Triangles += (long)batch.Mesh.TriangleCount * batch.Count;
        }
        DrawTransparent();
        Rlgl.DisableBackfaceCulling();
        DrawParticles(world, rotation);
        DrawLines(world, eye);
        if (world.DebugView)
        {
            var debug = world.DebugOverlays;
            for (var i = 0; i < debug.Count; i++)
            {
                try { debug[i].Draw(_debugDraw); }
                catch (Exception ex) { ReportOverlay(debug[i], ex); }
            }
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();

        _markers.Draw(_engine.Markers, eye, viewProjection, width, height, world.Quality.SafePalette);
        DrawOverlays(width, height);
    }

    private void DrawOverlays(int width, int height)
    {
        var world = _engine.Rendering;
        try { world.DrawUi?.Invoke(width, height); }
        catch (Exception ex) { ReportOverlay(world.DrawUi!, ex); }
        var overlays = world.Overlays;
        for (var i = 0; i < overlays.Count; i++)
        {
            try { overlays[i].Draw(width, height); }
            catch (Exception ex) { ReportOverlay(overlays[i], ex); }
        }
    }

    // A failing pass must not end the game: report it once per kind and keep drawing the rest.
    private void ReportOverlay(object pass, Exception ex)
    {
        var name = pass is Delegate d ? $"DrawUi ({d.Method.DeclaringType?.Name}.{d.Method.Name})" : pass.GetType().Name;
        _engine.Log.Once("render.pass." + name, Logging.LogLevel.Error, $"render: {name} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    private void DrawShadowPass(ShadowMap shadow)
    {
        shadow.Begin();
        Begin3D(shadow.View, shadow.Projection);
        Rlgl.SetCullFace(0);
        foreach (var batch in _batches.ShadowCasters)
        {
            var mesh = _meshes.Get(batch.Mesh);
            fixed (Matrix4x4* t = batch.Transforms) Raylib.DrawMeshInstanced(mesh, shadow.DepthMaterial, t, batch.Count);
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        ShadowMap.End();
    }

    private void DrawTransparent()
    {
        if (_batches.TransparentCount == 0) return;
        Rlgl.DisableDepthMask();
        foreach (ref var d in _batches.Transparent)
        {
            _lit.Use(d.Material, TextureOf(d.Material), _engine.Rendering.Quality.SafePalette);
            var mesh = _meshes.Get(d.Mesh);
            fixed (Matrix4x4* t = &d.Transform) Raylib.DrawMeshInstanced(mesh, _lit.Material, t, 1);
            DrawCalls++;
            Triangles += d.Mesh.TriangleCount;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private Texture2D TextureOf(Material m) => m.texture is null ? _white : _textures.Get(m.texture);

    /// <summary>Sky gradient from the zenith down to the horizon line of the camera, fog colour below it.</summary>
    private static void DrawSky(RenderEnvironment env, Vector3 eye, Quaternion rotation, in Matrix4x4 viewProjection, int width, int height)
    {
        Raylib.ClearBackground(LitShader.ToRaylib(env.FogColor));
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        float horizon;
        if (flat.LengthSquared() < 1e-6f) horizon = forward.Y < 0 ? -height : 2 * height;
        else
        {
            var far = eye + Vector3.Normalize(flat) * 10000f;
            horizon = ViewMath.WorldToScreen(far, viewProjection, width, height).Y;
        }
        var h = (int)MathF.Round(horizon);
        Raylib.DrawRectangleGradientV(0, h - height, width, height, LitShader.ToRaylib(env.SkyColor), LitShader.ToRaylib(env.HorizonColor));
        var band = Math.Max(height / 12, 1);
        Raylib.DrawRectangleGradientV(0, h, width, band, LitShader.ToRaylib(env.HorizonColor), LitShader.ToRaylib(env.FogColor));
    }

    /// <summary>Loads the eye's matrices the way BeginMode3D does, from our own view (with the Z mirror) and projection.</summary>
    private static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // A System.Numerics (row-vector) matrix in memory is the column-major form OpenGL expects.
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
    }

    public void Dispose()
    {
        _markers.Dispose();
        Raylib.UnloadTexture(_particleTexture);
        _shadow?.Dispose();
        _lit.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
    }
}
