using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Rendering;

/// <summary>Level-data settings of the scene's sun, sky and fog, applied when the component is switched on.</summary>
public sealed class SceneLighting : Component
{
    /// <summary>Sun direction as Euler angles of the light (its forward is the direction the light travels).</summary>
    public Vector3 sunAngles = new(50f, -30f, 0f);
    public Color sunColor = new(1.0f, 0.95f, 0.85f);
    public Color skyColor = new(0.52f, 0.70f, 0.92f);
    public Color horizonColor = new(0.80f, 0.87f, 0.93f);
    public Color groundColor = new(0.36f, 0.33f, 0.29f);
    public float ambientIntensity = 0.55f;
    public Color fogColor = new(0.78f, 0.85f, 0.92f);
    public float fogStart = 40f;
    public float fogEnd = 260f;
    /// <summary>Off by default (see <see cref="RenderEnvironment.Shadows"/>); level data switches them on per scene.</summary>
    public bool shadows;
    public float shadowDistance = 60f;

    protected internal override void OnEnable()
    {
        var env = Engine?.Rendering.Environment;
        if (env is null) return;
        env.SunDirection = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(sunAngles));
        env.SunColor = sunColor;
        env.SkyColor = skyColor;
        env.HorizonColor = horizonColor;
        env.GroundColor = groundColor;
        env.AmbientIntensity = ambientIntensity;
        env.FogColor = fogColor;
        env.FogStart = fogStart;
        env.FogEnd = MathF.Max(fogEnd, fogStart + 0.01f);
        env.Shadows = shadows;
        env.ShadowDistance = shadowDistance;
    }
}
