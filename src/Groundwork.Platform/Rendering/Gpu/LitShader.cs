/*
 * Loads the scene shader, looks up its uniforms once and feeds them at two rates. SetFrame writes
 * what a whole frame shares: sun, sky, fog, eye and shadow settings. Use then writes what differs
 * per scene material and must run before the draws that rely on it. SetShadowTexture puts the
 * depth map in a material slot, so it travels with the same Material as the albedo texture.
 */
using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

using Groundwork.Platform.Rendering;

namespace Groundwork.Platform.Rendering.Gpu;

/// <summary>The lit, instanced scene shader with its uniform locations, and the material it draws through.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>Material map slot that carries the shadow map (Raylib binds map textures to their slot).</summary>
    public const MaterialMapIndex ShadowSlot = MaterialMapIndex.Occlusion;

    /// <summary>
    /// A name the linked shader lacks gives location -1, and OpenGL ignores writes to it, so a
    /// misspelt uniform fails silently.
    /// </summary>
    private readonly int _tiling, _emissive, _sunDirection, _sunColor, _skyColor, _groundColor, _ambient, _fogColor, _fogRange,
        _viewPosition, _lightVp, _shadowsOn, _shadowTexel;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the lit shader did not compile (see the Raylib log above)");
        // Raylib's instanced draw reads the per-instance matrix attribute from the model matrix
        // slot. Shader returns a struct copy, but Locs is a pointer, so the write reaches the
        // shared table.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        // Ties the sampler to the slot named by ShadowSlot; the two must change together.
        Shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(Shader, "shadowMap");
        _emissive = Raylib.GetShaderLocation(Shader, "emissive");
        _tiling = Raylib.GetShaderLocation(Shader, "tiling");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        _groundColor = Raylib.GetShaderLocation(Shader, "groundColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientIntensity");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _lightVp = Raylib.GetShaderLocation(Shader, "lightViewProjection");
        _shadowsOn = Raylib.GetShaderLocation(Shader, "shadowsOn");
        _shadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    /// <summary>
    /// A field rather than a property, because the struct is modified in place, as when the
    /// constructor assigns its Shader.
    /// </summary>
    public RlMaterial Material;

    /// <summary>
    /// Uniforms keep their values in the shader program until written again, so one call serves all
    /// later draws of the frame.
    /// </summary>
    public void SetFrame(RenderEnvironment env, Vector3 eye, bool shadows, in Matrix4x4 lightViewProjection, float shadowTexel)
    {
        SetVec3(_sunDirection, Vector3.Normalize(env.SunDirection));
        SetVec3(_sunColor, Rgb(env.SunColor));
        SetVec3(_skyColor, Rgb(env.SkyColor));
        SetVec3(_groundColor, Rgb(env.GroundColor));
        Raylib.SetShaderValue(Shader, _ambient, env.AmbientIntensity, ShaderUniformDataType.Float);
        SetVec3(_fogColor, Rgb(env.FogColor));
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(env.FogStart, env.FogEnd), ShaderUniformDataType.Vec2);
        SetVec3(_viewPosition, eye);
        // The switch goes over as a float, 1 or 0, matching the Float type given to the call.
        Raylib.SetShaderValue(Shader, _shadowsOn, shadows ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _shadowTexel, shadowTexel, ShaderUniformDataType.Float);
        // System.Numerics matrices are laid out for row vectors; Raylib expects the transposed
        // layout, as with the instance transforms.
        Raylib.SetShaderValueMatrix(Shader, _lightVp, Matrix4x4.Transpose(lightViewProjection));
    }

    /// <summary>Points the draw material at a scene material's colour, texture and emission.</summary>
    public void Use(Rendering.Material m, Texture2D texture, bool safePalette = false)
    {
        // A pointer into the material's map array, so the assignments below change Material itself
        // and not a copy.
        var map = &Material.Maps[(int)MaterialMapIndex.Albedo];
        // Recolouring needs both the option and a material that SafePalette counts as a target; it
        // then applies to colour and emission alike.
        var recolour = safePalette && SafePalette.IsTarget(m);
        map->Color = ToRaylib(recolour ? SafePalette.Map(m.color) : m.color);
        map->Texture = texture;
        // Emission goes over as floats, so values above 1 survive, while the albedo colour is
        // clamped to bytes by ToRaylib. Its alpha is dropped.
        SetVec3(_emissive, Rgb(recolour ? SafePalette.Map(m.emissive) : m.emissive));
        Raylib.SetShaderValue(Shader, _tiling, m.tiling, ShaderUniformDataType.Vec2);
    }

    public void SetShadowTexture(Texture2D depth) => Material.Maps[(int)ShadowSlot].Texture = depth;

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Rendering.Color c) => new(c.R, c.G, c.B);

    public static Raylib_cs.Color ToRaylib(Rendering.Color c) =>
        new(Rendering.Color.ToByte(c.R), Rendering.Color.ToByte(c.G), Rendering.Color.ToByte(c.B), Rendering.Color.ToByte(c.A));

    public void Dispose()
    {
        // Only drops the reference: the depth texture was passed in by the caller and is not
        // unloaded here.
        Material.Maps[(int)ShadowSlot].Texture = default;
        Raylib.UnloadShader(Shader);
    }
}
