namespace Groundwork.Platform.Models;

/// <summary>Which collider each mesh of a model node gets.</summary>
public enum ModelCollider
{
    None,
    /// <summary>The convex hull of each mesh: for any body, moving ones included.</summary>
    Convex,
    /// <summary>The triangles themselves: static and node-following colliders only.</summary>
    Mesh,
}
