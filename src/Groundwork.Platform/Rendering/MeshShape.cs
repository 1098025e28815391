namespace Groundwork.Platform.Rendering;

/// <summary>Generated mesh kinds a <see cref="MeshFilter"/> can build from its fields.</summary>
public enum MeshShape
{
    None,
    Box,
    Cylinder,
    Cone,
    Sphere,
    Capsule,
    Plane,
    Extrusion,
}
