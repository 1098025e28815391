namespace Groundwork.Platform.Rendering;

/// <summary>Where and in which direction particles are born.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of the shape radius, within the cone angle around the node's forward axis.</summary>
    Cone,
    /// <summary>From inside a sphere of the shape radius, outward in every direction.</summary>
    Sphere,
}
