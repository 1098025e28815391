using Groundwork.Platform.Models;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Content;

/// <summary>
/// A node's <c>"model"</c>: a glTF file under the content folder, written as its path
/// (<c>"models/barrier.glb"</c>) or as <c>{ "file": path, "collider": "None" | "Convex" | "Mesh" }</c>.
/// The model is read (once per process) while the level is built, so a bad file is an error
/// of the level data where the model is named.
/// </summary>
internal static class ModelReference
{
    private static readonly string[] Keys = ["file", "collider"];

    public static void Build(JsonItem json, Node node, Scope scope, ContentPaths paths, LevelErrors errors)
    {
        var file = json;
        var collider = ModelCollider.None;
        if (json.Kind == JsonItemKind.Object)
        {
            foreach (var m in json.Members)
                if (Array.IndexOf(Keys, m.Name) < 0)
                    errors.Add(scope.File, m.Value, $"unknown key '{m.Name}' in a model{NearMiss.Hint(m.Name, Keys)} (keys: file, collider)");
            if (!json.TryGet("file", out file))
            {
                errors.Add(scope.File, json, "a model needs \"file\": its path under the content folder, like \"models/barrier.glb\"");
                return;
            }
            if (json.TryGet("collider", out var kind) && !TryReadCollider(kind, out collider))
            {
                errors.Add(scope.File, kind, $"expected a model collider: {string.Join(", ", Enum.GetNames<ModelCollider>().Select(n => $"\"{n}\""))}, got {kind.Describe()}");
                return;
            }
        }
        if (file.Kind != JsonItemKind.String)
        {
            errors.Add(scope.File, file, $"expected a model path like \"models/barrier.glb\" or {{ \"file\": ..., \"collider\": \"Convex\" }}, got {file.Describe()}");
            return;
        }
        var problems = new List<string>();
        var model = ModelLibrary.Shared.Load(paths.Root, file.String!, problems);
        foreach (var p in problems) errors.Add(scope.File, file, $"model '{file.String}': {p}");
        if (model is not null) ModelInstance.Build(model, node, collider);
    }

    private static bool TryReadCollider(JsonItem kind, out ModelCollider collider)
    {
        collider = ModelCollider.None;
        return kind.Kind == JsonItemKind.String && Enum.TryParse(kind.String, ignoreCase: false, out collider) && Enum.IsDefined(collider);
    }
}
