using System.Numerics;

namespace Groundwork.Platform.Rendering;

/// <summary>Scene-wide lighting, sky and fog the lit shader uses.</summary>
public sealed class RenderEnvironment
{
    /// <summary>Direction the sunlight travels (normalised when drawn).</summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.35f));
    public Color SunColor = new(1.0f, 0.95f, 0.85f);
    public Color SkyColor = new(0.52f, 0.70f, 0.92f);
    public Color HorizonColor = new(0.80f, 0.87f, 0.93f);
    public Color GroundColor = new(0.36f, 0.33f, 0.29f);
    /// <summary>Ambient light strength from the sky/ground hemisphere.</summary>
    public float AmbientIntensity = 0.55f;
    public Color FogColor = new(0.78f, 0.85f, 0.92f);
    /// <summary>Fog starts at this distance from the camera and is full at <see cref="FogEnd"/>.</summary>
    public float FogStart = 40f;
    public float FogEnd = 260f;
    /// <summary>Sun shadow map; off unless a scene asks: on software GL it costs more than a 60 fps frame allows.</summary>
    public bool Shadows;
    /// <summary>Shadows are drawn up to this far from the camera.</summary>
    public float ShadowDistance = 60f;
}
