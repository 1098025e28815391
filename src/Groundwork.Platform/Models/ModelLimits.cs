namespace Groundwork.Platform.Models;

/// <summary>
/// What a model file may hold. A prop or a machine from a modelling tool is a few thousand
/// vertices; these leave room for detailed ones and refuse files that would stall loading.
/// </summary>
public static class ModelLimits
{
    /// <summary>The model file itself and every buffer or picture it names.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;
    /// <summary>Drawable pieces (glTF primitives) in one model.</summary>
    public const int MaxMeshes = 256;
    /// <summary>One piece is drawn with 16-bit indices.</summary>
    public const int MaxVerticesPerMesh = ushort.MaxValue;
    public const int MaxVertices = 500_000;
    public const int MaxNodes = 1_024;
    public const int MaxNodeDepth = 32;
}
