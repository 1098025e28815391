using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Content;

/// <summary>
/// A node that components copy at run time: in level data the path of a prefab under
/// <c>content/prefabs/</c> (written as a string, like <c>"promo/CrossPromo"</c>); in code, a builder.
/// Each <see cref="Instantiate"/> makes a new detached node.
/// </summary>
public sealed class NodeTemplate
{
    private readonly Func<Node>? _build;

    private NodeTemplate(string description, string? prefabPath, Func<Node>? build)
    {
        Description = description;
        PrefabPath = prefabPath;
        _build = build;
    }

    /// <summary>The prefab path, or null for a template built in code.</summary>
    public string? PrefabPath { get; }

    public string Description { get; }

    /// <summary>The level-data form: a prefab path.</summary>
    public static NodeTemplate Parse(string prefabPath)
    {
        if (!ContentPaths.IsPrefabPath(prefabPath)) throw new FormatException($"'{prefabPath}' is not a prefab path (like \"promo/CrossPromo\")");
        return new NodeTemplate("prefab " + prefabPath, prefabPath, null);
    }

    public static NodeTemplate FromCode(string description, Func<Node> build) => new(description, null, build);

    /// <summary>A new detached copy.</summary>
    /// <exception cref="LevelDataException">The prefab is missing or has errors.</exception>
    /// <exception cref="InvalidOperationException">The scenes do not come from a content folder, so there are no prefabs.</exception>
    public Node Instantiate(Engine engine)
    {
        if (_build is not null) return _build();
        if (engine.Scenes.Source is ContentSceneSource content) return content.InstantiatePrefab(PrefabPath!);
        throw new InvalidOperationException($"{Description}: the scenes are not read from a content folder, so there are no prefabs");
    }

    public override string ToString() => Description;
}
