using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Groundwork.Platform.Rendering.Gpu;

/// <summary>
/// The sun's depth map: a framebuffer with a sampled depth texture (a render texture's depth is
/// a renderbuffer that cannot be sampled), drawn with a depth-only shader.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public const int Size = 2048;

    private readonly RenderTexture2D _target;

    public ShadowMap()
    {
        DepthShader = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (!Raylib.IsShaderValid(DepthShader)) throw new InvalidOperationException("the shadow depth shader did not compile (see the Raylib log above)");
        DepthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(DepthShader, "instanceTransform");
        DepthMaterial = Raylib.LoadMaterialDefault();
        DepthMaterial.Shader = DepthShader;

        var fbo = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) throw new InvalidOperationException("the shadow framebuffer is incomplete");
        var texture = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 };
        _target = new RenderTexture2D { Id = fbo, Texture = texture, Depth = texture };
        Rlgl.TextureParameters(depth, 0x2802, 0x812F); // wrap s: clamp to edge
        Rlgl.TextureParameters(depth, 0x2803, 0x812F); // wrap t
    }

    public Shader DepthShader { get; }
    public RlMaterial DepthMaterial;
    public Texture2D Depth => _target.Depth;
    public float Texel => 1f / Size;

    /// <summary>The longest shadow the map holds (m): the width of the area it covers.</summary>
    public float Reach { get; private set; }

    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>Aims the sun's box at the part of the scene in front of the eye, snapped to whole texels so shadows do not crawl.</summary>
    public void Aim(Vector3 sunDirection, Vector3 eye, Vector3 eyeForward, float distance)
    {
        var dir = Vector3.Normalize(sunDirection);
        var radius = MathF.Max(distance * 0.6f, 5f);
        var centre = eye + eyeForward * (distance * 0.4f);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Scene.Node.LookRotation(dir, up);
        var inv = Quaternion.Inverse(rotation);
        var local = Vector3.Transform(centre, inv);
        var texel = 2f * radius / Size;
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        centre = Vector3.Transform(local, rotation);
        var position = centre - dir * (radius * 3f);
        Reach = 2f * radius;
        View = ViewMath.View(position, rotation);
        Projection = ViewMath.Orthographic(radius, radius, 0.1f, radius * 6f);
    }

    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
    }

    public static void End() => Raylib.EndTextureMode();

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);
        Raylib.UnloadShader(DepthShader);
    }
}
