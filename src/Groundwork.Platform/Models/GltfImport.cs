using System.Numerics;
using Groundwork.Platform.Rendering;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfNode = SharpGLTF.Schema2.Node;
using Material = Groundwork.Platform.Rendering.Material;

namespace Groundwork.Platform.Models;

/// <summary>
/// Turns a glTF 2.0 file (.glb or .gltf) into a <see cref="ModelData"/>: the default scene's node
/// hierarchy, triangle meshes (positions, normals, first UV set, indices) and base colours.
/// glTF is right-handed with the model's front on +Z; our axes are left-handed with +Z forward,
/// so X is mirrored (the front stays the front) and every triangle's winding reversed with it.
/// Every problem found is listed; a file with any is not used.
/// </summary>
public static class GltfImport
{
    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <param name="fullPath">The model file; what it names is read through <see cref="ModelPath.TryResolveResource"/>.</param>
    /// <param name="display">How messages name the file.</param>
    public static ModelData? Load(string contentRoot, string fullPath, string display, List<string> errors)
    {
        var bytes = ReadCapped(fullPath, out var readError);
        if (bytes is null)
        {
            errors.Add(readError);
            return null;
        }
        try
        {
            var context = ReadContext.Create(name => ReadResource(contentRoot, fullPath, name));
            context.Validation = ValidationMode.Strict;
            // Strict validation checks accessors against their buffers; reading them stays inside the
            // same guard, as a file that slips past it is still the file's fault.
            return Convert(context.ReadSchema2(new MemoryStream(bytes, writable: false)), display, errors);
        }
        catch (ModelResourceException ex)
        {
            errors.Add(ex.Message);
            return null;
        }
        catch (Exception ex) when (ex is ModelException or IOException or System.Text.Json.JsonException or InvalidOperationException or ArgumentException or FormatException or NotSupportedException)
        {
            errors.Add("not a readable glTF 2.0 file: " + Tidy(ex.Message));
            return null;
        }
    }

    /// <summary>The hierarchy and meshes of a model already read (the tests write theirs in memory).</summary>
    public static ModelData? Convert(ModelRoot root, string display, List<string> errors)
    {
        var scene = root.DefaultScene ?? root.LogicalScenes.FirstOrDefault();
        if (scene is null)
        {
            errors.Add("the file has no scene: nothing to show");
            return null;
        }
        var parts = new List<ModelPart>();
        var totals = new Totals();
        foreach (var node in scene.VisualChildren) AddNode(node, -1, 1, display, parts, totals, errors);
        if (totals.Meshes > ModelLimits.MaxMeshes) errors.Add($"{totals.Meshes} meshes (primitives); a model may have at most {ModelLimits.MaxMeshes}");
        if (totals.Vertices > ModelLimits.MaxVertices) errors.Add($"{totals.Vertices} vertices; a model may have at most {ModelLimits.MaxVertices}");
        if (totals.Meshes == 0 && errors.Count == 0) errors.Add("the scene has no triangle mesh: nothing to show");
        return errors.Count == 0 ? new ModelData(display, parts) : null;
    }

    private sealed class Totals
    {
        public int Meshes;
        public int Vertices;
        public readonly Dictionary<GltfMaterial, Material?> Materials = [];
        public readonly Dictionary<Image, TextureData?> Pictures = [];
        public readonly Dictionary<MeshPrimitive, MeshData> MeshesRead = [];
    }

    private static void AddNode(GltfNode node, int parent, int depth, string display, List<ModelPart> parts, Totals totals, List<string> errors)
    {
        var where = $"node '{node.Name ?? "#" + node.LogicalIndex}'";
        if (depth > ModelLimits.MaxNodeDepth)
        {
            errors.Add($"{where}: nodes are nested more than {ModelLimits.MaxNodeDepth} deep");
            return;
        }
        if (parts.Count == ModelLimits.MaxNodes)
        {
            errors.Add($"more than {ModelLimits.MaxNodes} nodes");
            return;
        }
        // The same mirror on both sides keeps the matrix a rotation and scale in our axes.
        var local = MirrorX * node.LocalMatrix * MirrorX;
        if (!Matrix4x4.Decompose(local, out var scale, out var rotation, out var position) || !IsFinite(position) || !IsFinite(scale))
        {
            errors.Add($"{where}: its transform is not a translation, rotation and scale");
            return;
        }
        // Our renderer keeps one winding for front faces, so a mirroring node would draw inside out.
        if (local.GetDeterminant() < 0f)
        {
            errors.Add($"{where}: it is mirrored (a negative scale); apply the scale to the mesh in the modelling tool");
            return;
        }
        var surfaces = new List<ModelSurface>();
        if (node.Mesh is { } mesh)
            foreach (var primitive in mesh.Primitives)
                if (ReadSurface(primitive, mesh, display, totals, errors) is { } surface) surfaces.Add(surface);
        var index = parts.Count;
        parts.Add(new ModelPart(PartName(node), parent, position, Quaternion.Normalize(rotation), scale, surfaces));
        foreach (var child in node.VisualChildren) AddNode(child, index, depth + 1, display, parts, totals, errors);
    }

    // A node name becomes a scene node name, which may not hold '/' nor start with '#'.
    private static string PartName(GltfNode node)
    {
        var name = string.IsNullOrWhiteSpace(node.Name) ? $"node {node.LogicalIndex}" : node.Name.Replace('/', '_');
        return name.StartsWith('#') ? "_" + name[1..] : name;
    }

    private static ModelSurface? ReadSurface(MeshPrimitive primitive, Mesh mesh, string display, Totals totals, List<string> errors)
    {
        var where = $"mesh '{mesh.Name ?? "#" + mesh.LogicalIndex}' primitive {primitive.LogicalIndex}";
        if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES)
        {
            errors.Add($"{where} is drawn as {primitive.DrawPrimitiveType}; only TRIANGLES are imported (triangulate it in the modelling tool)");
            return null;
        }
        // The limits count what the file holds; past one, the rest is only counted for the message,
        // not read, so a mesh used many times over stays cheap to refuse.
        totals.Meshes++;
        totals.Vertices += primitive.GetVertexAccessor("POSITION")?.Count ?? 0;
        if (totals.Meshes > ModelLimits.MaxMeshes || totals.Vertices > ModelLimits.MaxVertices) return null;
        if (!totals.MeshesRead.TryGetValue(primitive, out var data))
        {
            data = ReadMesh(primitive, $"{display}#{mesh.Name ?? mesh.LogicalIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)}.{primitive.LogicalIndex}", where, errors);
            if (data is null) return null;
            totals.MeshesRead[primitive] = data;
        }
        return ReadMaterial(primitive.Material, totals, errors) is { } material ? new ModelSurface(data, material) : null;
    }

    private static MeshData? ReadMesh(MeshPrimitive primitive, string name, string where, List<string> errors)
    {
        var positionAccessor = primitive.GetVertexAccessor("POSITION");
        if (positionAccessor is null)
        {
            errors.Add($"{where} has no POSITION attribute");
            return null;
        }
        if (positionAccessor.Count > ModelLimits.MaxVerticesPerMesh)
        {
            errors.Add($"{where} has {positionAccessor.Count} vertices; one mesh may have at most {ModelLimits.MaxVerticesPerMesh}");
            return null;
        }
        var positions = positionAccessor.AsVector3Array().ToArray();
        var normals = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array().ToArray();
        var uvs = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array().ToArray() ?? new Vector2[positions.Length];
        var indices = primitive.GetIndexAccessor() is { } ia ? ia.AsIndicesArray().Select(i => (int)i).ToArray() : [.. Enumerable.Range(0, positions.Length)];
        if (normals is not null && normals.Length != positions.Length || uvs.Length != positions.Length)
        {
            errors.Add($"{where}: its attributes have different counts ({positions.Length} positions, {normals?.Length} normals, {uvs.Length} UVs)");
            return null;
        }
        if (indices.Length % 3 != 0 || indices.Any(i => (uint)i >= (uint)positions.Length))
        {
            errors.Add($"{where}: its indices are not whole triangles within its {positions.Length} vertices");
            return null;
        }
        var bad = Array.FindIndex(positions, p => !IsFinite(p));
        if (bad >= 0)
        {
            errors.Add($"{where}: vertex {bad} is not a finite position");
            return null;
        }
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i].X = -positions[i].X;
            if (normals is not null) normals[i] = SafeNormal(new Vector3(-normals[i].X, normals[i].Y, normals[i].Z));
        }
        for (var t = 0; t < indices.Length; t += 3) (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
        return normals is null ? FlatShaded(name, positions, uvs, indices) : new MeshData(name, positions, normals, uvs, indices);
    }

    // glTF asks for flat normals where a mesh gives none: every triangle gets its own corners.
    private static MeshData FlatShaded(string name, Vector3[] positions, Vector2[] uvs, int[] indices)
    {
        var v = new Vector3[indices.Length];
        var n = new Vector3[indices.Length];
        var uv = new Vector2[indices.Length];
        var order = new int[indices.Length];
        for (var t = 0; t < indices.Length; t += 3)
        {
            var face = SafeNormal(Vector3.Cross(positions[indices[t + 1]] - positions[indices[t]], positions[indices[t + 2]] - positions[indices[t]]));
            for (var k = 0; k < 3; k++)
            {
                v[t + k] = positions[indices[t + k]];
                uv[t + k] = uvs[indices[t + k]];
                n[t + k] = face;
                order[t + k] = t + k;
            }
        }
        return new MeshData(name, v, n, uv, order);
    }

    private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-12f && IsFinite(n) ? Vector3.Normalize(n) : Vector3.UnitY;

    /// <summary>
    /// Base colour (with its picture), alpha (blended materials only) and emission. Our one lit
    /// shader has a fixed gloss and no metal, so metallic and roughness have nothing to set.
    /// </summary>
    private static Material? ReadMaterial(GltfMaterial? source, Totals totals, List<string> errors)
    {
        if (source is null) return new Material(Color.White, "default");
        if (totals.Materials.TryGetValue(source, out var known)) return known;
        var name = source.Name ?? $"material {source.LogicalIndex}";
        var baseColor = source.FindChannel("BaseColor");
        var factor = baseColor?.Color ?? Vector4.One;
        Material? material = new(DisplayColor(factor, source.Alpha == AlphaMode.BLEND ? factor.W : 1f), name);
        if (source.FindChannel("Emissive") is { } emissive)
        {
            var strength = emissive.Parameters.FirstOrDefault(p => p.Name == "EmissiveStrength")?.Value is float s ? s : 1f;
            var rgb = emissive.Parameters.FirstOrDefault(p => p.Name == "RGB")?.Value is Vector3 c ? c : Vector3.Zero;
            material.emissive = DisplayColor(new Vector4(rgb * strength, 1f), 1f);
        }
        if (baseColor?.Texture?.PrimaryImage is { } image)
        {
            if (baseColor.Value.TextureCoordinate != 0)
            {
                errors.Add($"material '{name}': its base colour picture uses UV set {baseColor.Value.TextureCoordinate}; only the first (TEXCOORD_0) is imported");
                material = null;
            }
            else if (ReadPicture(image, name, totals, errors) is { } picture) material.texture = picture;
            else material = null;
        }
        totals.Materials[source] = material;
        return material;
    }

    // Only the header is read here; the window decodes the picture, whose size is then known to be sane.
    private static TextureData? ReadPicture(Image image, string material, Totals totals, List<string> errors)
    {
        if (totals.Pictures.TryGetValue(image, out var known)) return known;
        var content = image.Content;
        TextureData? picture = null;
        var bytes = content.Content.ToArray();
        if (!content.IsPng && !content.IsJpg)
            errors.Add($"material '{material}': its base colour picture is not PNG or JPEG ({content.MimeType ?? "unknown kind"}); only those are read");
        else if (!Net.PictureHeader.TryRead(bytes, out var info, out var error, TextureData.MaxSize))
            errors.Add($"material '{material}': its base colour picture: {error}");
        else
            picture = TextureData.FromPicture(image.Name ?? $"{material} picture", info, bytes);
        totals.Pictures[image] = picture;
        return picture;
    }

    // glTF colour factors are linear; our colours are the values shown (as "#RRGGBB" in level data).
    private static Color DisplayColor(Vector4 linear, float alpha) => new(ToSrgb(linear.X), ToSrgb(linear.Y), ToSrgb(linear.Z), Math.Clamp(alpha, 0f, 1f));

    private static float ToSrgb(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static byte[]? ReadCapped(string fullPath, out string error)
    {
        error = "";
        try
        {
            using var stream = File.OpenRead(fullPath);
            if (stream.Length > ModelLimits.MaxFileBytes)
            {
                error = $"the file is {stream.Length} bytes; a model file may have at most {ModelLimits.MaxFileBytes}";
                return null;
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = Directory.Exists(fullPath) ? "is a directory, not a model file"
                : !File.Exists(fullPath) ? "file not found"
                : "cannot read the file: " + ex.Message;
            return null;
        }
    }

    private static ArraySegment<byte> ReadResource(string contentRoot, string modelFile, string uri)
    {
        if (!ModelPath.TryResolveResource(contentRoot, modelFile, uri, out var full, out var error))
            throw new ModelResourceException($"buffer or picture {error}");
        if (!File.Exists(full)) throw new ModelResourceException($"missing buffer or picture '{uri}' (expected beside the model file)");
        var bytes = ReadCapped(full, out var readError);
        return bytes ?? throw new ModelResourceException($"buffer or picture '{uri}': {readError}");
    }

    // The library appends a pointer to its validator web page to every message.
    private static string Tidy(string message)
    {
        var i = message.IndexOf("Model generated by", StringComparison.Ordinal);
        return (i > 0 ? message[..i] : message).Trim();
    }

    private sealed class ModelResourceException(string message) : IOException(message);
}
