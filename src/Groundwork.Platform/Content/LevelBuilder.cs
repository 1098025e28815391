/*
 * Builds scene nodes from parsed JSON and leaves component fields for a second pass. BuildNode
 * makes plain nodes itself and hands a node with a 'prefab' key to BuildInstance, which builds the
 * prefab's tree through BuildNode and then lays the instance's own properties, components,
 * children and overrides on top. Components and overrides queue their fields in one shared list,
 * in build order. A caller takes PendingCount before and after building and passes that range to
 * Resolve. Bad input is recorded in Errors and skipped, so a returned node does not mean the data
 * had no errors.
 */
using System.Numerics;
using System.Reflection;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Content;

/// <summary>
/// Turns node JSON into detached nodes in two phases: first every node and component (so
/// references may point forward), then every field value, reference and event call.
/// Mistakes are collected, not thrown, so one load reports all of them.
/// </summary>
internal sealed class LevelBuilder(TypeRegistry registry, LayerNames layers, PrefabLibrary prefabs, LevelErrors errors)
{
    private static readonly string[] NodeKeys = ["name", "id", "tag", "layer", "active", "static", "transform", "components", "model", "children"];
    private static readonly string[] InstanceKeys = [.. NodeKeys, "prefab", "overrides"];
    /// <summary>
    /// Narrower than NodeKeys: an override may adjust a prefab's node, but 'id', 'components',
    /// 'model' and 'children' are reported as unknown keys there.
    /// </summary>
    private static readonly string[] OverrideNodeKeys = ["name", "tag", "layer", "active", "static", "transform"];
    private static readonly string[] TransformKeys = ["position", "rotation", "scale"];

    // Field values of one component from one file, written in phase two in the order recorded.
    private sealed record FieldSet(Component Target, JsonItem Fields, Scope Scope, string? SkipKey);

    /// <summary>
    /// Only ever appended to, so a range taken from PendingCount keeps pointing at the same
    /// entries.
    /// </summary>
    private readonly List<FieldSet> _pending = [];
    /// <summary>
    /// Paths of the prefabs being built right now, outermost first; BuildInstance uses it to stop a
    /// prefab from nesting inside itself.
    /// </summary>
    private readonly List<string> _prefabChain = [];

    public LevelErrors Errors { get; } = errors;

    /// <summary>Field sets recorded so far; phase two resolves them by range.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Phase one: builds a node (and its subtree) under <paramref name="parent"/>; null when it cannot exist.</summary>
    public Node? BuildNode(JsonItem json, Scope scope, Node? parent, bool isPrefabRoot = false)
    {
        if (json.Kind != JsonItemKind.Object)
        {
            Errors.Add(scope.File, json, $"expected a node object, got {json.Describe()}");
            return null;
        }
        // The mere presence of 'prefab' makes this an instance, whatever the value's kind;
        // BuildInstance reports a value that is not a string.
        if (json.TryGet("prefab", out var prefabJson)) return BuildInstance(json, prefabJson, scope, parent, isPrefabRoot);

        CheckKeys(json, scope, NodeKeys, "a node");
        var node = new Node("Node");
        if (isPrefabRoot) scope.PrefabRoot = node;
        // A missing name is reported but the node is still built as "Node", so mistakes deeper in
        // its subtree show up in the same load. An instance needs no name, since its prefab
        // supplies one.
        if (!json.TryGet("name", out _)) Errors.Add(scope.File, json, "a node needs a 'name'");
        ApplyProperties(node, json, scope);
        // With worldPositionStays false, the position, rotation and scale just read stay local
        // values, relative to the parent.
        if (parent is not null) node.SetParent(parent, worldPositionStays: false);
        BuildComponents(node, json, scope);
        BuildModel(node, json, scope);
        BuildChildren(node, json, scope);
        return node;
    }

    /// <summary>Phase two for the field sets recorded in [start, end).</summary>
    public void Resolve(int start, int end)
    {
        // The end is exclusive: with PendingCount 4 before a build and 7 after it, Resolve(4, 7)
        // writes entries 4, 5 and 6.
        for (var i = start; i < end; i++)
        {
            var set = _pending[i];
            var context = new ReadContext(registry, Errors, set.Scope, set.Target.Node);
            FieldWriter.Write(set.Target, set.Fields, context, set.SkipKey);
            // Runs after each field set, not once per component: a component with its own fields
            // and one override is notified twice, the second time with the overridden values in
            // place.
            if (set.Target is ILevelDataFields read) read.FieldsRead();
        }
    }

    private Node? BuildInstance(JsonItem json, JsonItem prefabJson, Scope scope, Node? parent, bool isPrefabRoot)
    {
        CheckKeys(json, scope, InstanceKeys, "a prefab instance");
        if (prefabJson.Kind != JsonItemKind.String)
        {
            Errors.Add(scope.File, prefabJson, $"expected a prefab path like \"machines/Excavator\", got {prefabJson.Describe()}");
            return null;
        }
        var prefabPath = prefabJson.String!;
        // Without this check a self-containing prefab would recurse without end. If A holds B and
        // B holds A, the chain is [A, B] when A comes up again, and the message reads "A -> B ->
        // A".
        if (_prefabChain.Contains(prefabPath))
        {
            Errors.Add(scope.File, prefabJson, $"prefab '{prefabPath}' contains itself ({string.Join(" -> ", _prefabChain)} -> {prefabPath})");
            return null;
        }
        var tree = prefabs.Load(prefabPath, prefabJson, scope.File, Errors, out var prefabFile);
        if (tree is null) return null;

        // The prefab's content gets its own scope, so its errors name the prefab's file, while
        // whatever the instance adds below uses the instancing file's scope.
        var inner = Scope.ForPrefab(prefabFile);
        _prefabChain.Add(prefabPath);
        // Built without a parent; the root is attached only after the instance's own properties
        // have been applied. The push and pop around this call must stay paired, or a later
        // sibling using the same prefab would be taken for a cycle.
        var root = BuildNode(tree, inner, null, isPrefabRoot: true);
        _prefabChain.RemoveAt(_prefabChain.Count - 1);
        if (root is null) return null;
        inner.PrefabRoot = root;
        // When a prefab file's root is itself an instance of another prefab, both scopes share
        // this one node. BuildNode returned early for it and did not set the outer scope's root.
        if (isPrefabRoot) scope.PrefabRoot = root;

        // Only keys present in the JSON are applied, so whatever the instance leaves out keeps the
        // prefab's value.
        ApplyProperties(root, json, scope);
        if (parent is not null) root.SetParent(parent, worldPositionStays: false);
        BuildComponents(root, json, scope);
        BuildModel(root, json, scope);
        BuildChildren(root, json, scope);
        // Overrides come last, so their field sets are queued behind those of the prefab's
        // components and win when both write the same field.
        if (json.TryGet("overrides", out var overrides)) ApplyOverrides(root, overrides, scope, inner, prefabPath);
        return root;
    }

    private void CheckKeys(JsonItem json, Scope scope, string[] allowed, string what)
    {
        // Unknown keys are only reported; the caller carries on with the keys it knows.
        foreach (var m in json.Members)
        {
            if (Array.IndexOf(allowed, m.Name) >= 0) continue;
            // The comparison with NodeKeys is by reference, so the special message depends on the
            // caller passing that very array and not a copy.
            Errors.Add(scope.File, m.Value, m.Name == "overrides" && allowed == NodeKeys
                ? "'overrides' apply only to a prefab instance (a node with 'prefab')"
                : $"unknown key '{m.Name}' in {what}{NearMiss.Hint(m.Name, allowed)} (keys: {string.Join(", ", allowed)})");
        }
    }

    private void ApplyProperties(Node node, JsonItem json, Scope scope)
    {
        var c = new ReadContext(registry, Errors, scope, node);
        // A value that cannot be read adds an error and leaves the node's current value alone.
        // This matters because the method also runs on nodes already filled in by a prefab.
        if (json.TryGet("name", out var name) && ReadName(name, c, "a node name") is { } n) node.Name = n;
        if (json.TryGet("id", out var id) && ReadName(id, c, "an id") is { } i)
        {
            // The first node to claim an id keeps it; a later one is still built, but without that
            // id.
            if (scope.Ids.TryGetValue(i, out var other))
                Errors.Add(scope.File, id, $"duplicate id '#{i}' (already on '{other.Path}')");
            else
            {
                scope.Ids[i] = node;
                node.Id = i;
            }
        }
        if (json.TryGet("tag", out var tag) && Read<string>(tag, c) is { } t) node.Tag = t;
        if (json.TryGet("layer", out var layer)) ReadLayer(node, layer, c);
        if (json.TryGet("active", out var active) && ValueReader.TryRead(active, typeof(bool), c, out var a)) node.SetActive((bool)a!);
        if (json.TryGet("static", out var isStatic) && ValueReader.TryRead(isStatic, typeof(bool), c, out var s)) node.IsStatic = (bool)s!;
        if (json.TryGet("transform", out var transform)) ApplyTransform(node, transform, c);
    }

    private static T? Read<T>(JsonItem v, ReadContext c) where T : class =>
        ValueReader.TryRead(v, typeof(T), c, out var value) ? value as T : null;

    private static string? ReadName(JsonItem v, ReadContext c, string what)
    {
        // The characters '/' and '#' are kept for node paths and id references. "Arm/Boom" and
        // "#door" are refused, while "Door #2" passes because its '#' is not at the start.
        if (v.Kind != JsonItemKind.String || v.String!.Length == 0 || v.String.Contains('/') || v.String.StartsWith('#'))
        {
            c.Error(v, $"expected {what}: a non-empty string without '/' that does not start with '#', got {v.Describe()}");
            return null;
        }
        return v.String;
    }

    private void ReadLayer(Node node, JsonItem v, ReadContext c)
    {
        // A number such as 32 or 1.5 fails this test, skips the string branch and ends at the
        // general error at the bottom.
        if (v.Kind == JsonItemKind.Number && v.IsInteger && int.TryParse(v.NumberText, out var index) && index is >= 0 and <= 31)
        {
            node.Layer = index;
            return;
        }
        if (v.Kind == JsonItemKind.String)
        {
            // A negative result means that no layer has this name.
            var named = layers.NameToLayer(v.String!);
            if (named >= 0)
            {
                node.Layer = named;
                return;
            }
            var known = Enumerable.Range(0, 32).Select(l => layers[l]).Where(l => l.Length > 0);
            c.Error(v, $"no layer is named '{v.String}' (named layers: {string.Join(", ", known)})");
            return;
        }
        c.Error(v, $"expected a layer index 0..31 or a layer name, got {v.Describe()}");
    }

    private void ApplyTransform(Node node, JsonItem v, ReadContext c)
    {
        if (v.Kind != JsonItemKind.Object)
        {
            c.Error(v, $"expected a transform {{ \"position\", \"rotation\", \"scale\" }}, got {v.Describe()}");
            return;
        }
        foreach (var m in v.Members)
            if (Array.IndexOf(TransformKeys, m.Name) < 0)
                c.Error(m.Value, $"unknown key '{m.Name}' in a transform{NearMiss.Hint(m.Name, TransformKeys)} (keys: position, rotation (Euler degrees), scale)");
        // Each part of the transform is independent: a missing, unreadable or out-of-range
        // position leaves the current one and does not stop rotation and scale from being applied.
        if (v.TryGet("position", out var p) && ValueReader.TryRead(p, typeof(Vector3), c, out var position) && MeasureCheck.Within(Measure.Position, p, position, c))
            node.LocalPosition = (Vector3)position!;
        // Euler angles are written as such, so they read back exactly (joint drives rely on it).
        if (v.TryGet("rotation", out var r) && ValueReader.TryRead(r, typeof(Vector3), c, out var euler)) node.LocalEulerAngles = (Vector3)euler!;
        // Position and scale are held to a range, so a scale factor of 2000 is refused against the
        // limit of 1000; rotation above has no range check.
        if (v.TryGet("scale", out var s) && ValueReader.TryRead(s, typeof(Vector3), c, out var scale) && MeasureCheck.Within(Measure.Scale, s, scale, c))
            node.LocalScale = (Vector3)scale!;
    }

    private void BuildComponents(Node node, JsonItem json, Scope scope)
    {
        if (!json.TryGet("components", out var list)) return;
        if (list.Kind != JsonItemKind.Array)
        {
            Errors.Add(scope.File, list, $"expected an array of components, got {list.Describe()}");
            return;
        }
        // A bad entry is skipped on its own, so the remaining components are still created and
        // checked.
        foreach (var entry in list.Items)
        {
            if (entry.Kind != JsonItemKind.Object)
            {
                Errors.Add(scope.File, entry, $"expected a component {{ \"type\": \"ClassName\", ... }}, got {entry.Describe()}");
                continue;
            }
            if (!entry.TryGet("type", out var typeJson) || typeJson.Kind != JsonItemKind.String)
            {
                // Points at the 'type' value when it has the wrong kind, or at the whole entry
                // when the key is missing.
                Errors.Add(scope.File, typeJson ?? entry, "a component needs \"type\": the component's class name");
                continue;
            }
            var type = LookUpType(typeJson, scope);
            if (type is null) continue;
            Component component;
            try
            {
                // nonPublic lets a component keep its parameterless constructor private or
                // internal. An exception thrown inside that constructor arrives wrapped, which is
                // why the message is taken from InnerException.
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (TargetInvocationException ex)
            {
                Errors.Add(scope.File, typeJson, $"creating {type.Name} failed: {ex.InnerException?.Message}");
                continue;
            }
            node.AddComponent(component);
            // The component must already be on its node, because Resolve reads Target.Node. "type"
            // is skipped later since it names the class and is not a field.
            _pending.Add(new FieldSet(component, entry, scope, "type"));
        }
    }

    private Type? LookUpType(JsonItem typeJson, Scope scope)
    {
        var name = typeJson.String!;
        if (registry.TryGetComponentType(name, out var type)) return type;
        var hint = NearMiss.Hint(name, registry.ComponentTypes.Select(t => t.Name));
        Errors.Add(scope.File, typeJson, $"unknown component type '{name}'{hint}");
        return null;
    }

    // The model's nodes come before the node's own children, so those can sit beside or over them.
    private void BuildModel(Node node, JsonItem json, Scope scope)
    {
        if (json.TryGet("model", out var model)) ModelReference.Build(model, node, scope, prefabs.Paths, Errors);
    }

    private void BuildChildren(Node node, JsonItem json, Scope scope)
    {
        if (!json.TryGet("children", out var list)) return;
        if (list.Kind != JsonItemKind.Array)
        {
            Errors.Add(scope.File, list, $"expected an array of nodes, got {list.Describe()}");
            return;
        }
        foreach (var child in list.Items) BuildNode(child, scope, node);
    }

    // Keys are "path" (node properties) or "path:ComponentType" (fields), the path relative to
    // the instance root ("" or "." for the root itself); values are written in the instancing file.
    private void ApplyOverrides(Node root, JsonItem overrides, Scope outer, Scope inner, string prefabPath)
    {
        if (overrides.Kind != JsonItemKind.Object)
        {
            Errors.Add(outer.File, overrides, "expected overrides as an object { \"Relative/Path:ComponentType\": { \"field\": value } }, got " + overrides.Describe());
            return;
        }
        foreach (var (key, value) in overrides.Members)
        {
            var (path, typeName) = ReferenceResolver.SplitComponent(key);
            Node? node = root;
            if (path is not ("" or "."))
            {
                // The path is looked up in the prefab's scope, starting at the instance root, but
                // a failure is reported in the instancing file, where the key was written.
                node = ReferenceResolver.ResolveNode(path, root, inner, out var error);
                if (node is null)
                {
                    Errors.Add(outer.File, value, $"override of prefab '{prefabPath}': {error}");
                    continue;
                }
            }
            if (value.Kind != JsonItemKind.Object)
            {
                Errors.Add(outer.File, value, $"expected an object of {(typeName is null ? "node properties" : "fields")}, got {value.Describe()}");
                continue;
            }
            if (typeName is null)
            {
                CheckKeys(value, outer, OverrideNodeKeys, "a node override");
                // Node properties take effect at once instead of waiting for Resolve, so a rename
                // here is already in place when later keys are looked up.
                ApplyProperties(node, value, outer);
                continue;
            }
            if (!registry.TryGetComponentType(typeName, out var type))
            {
                Errors.Add(outer.File, value, $"unknown component type '{typeName}' in override key '{key}'");
                continue;
            }
            var component = node.GetComponent(type);
            if (component is null)
            {
                Errors.Add(outer.File, value, $"'{node.Path}' in prefab '{prefabPath}' has no {typeName} component to override");
                continue;
            }
            // Uses the outer scope, so references in the values are resolved from the instancing
            // file. No key is skipped, because the component type comes from the override key and
            // not from a 'type' entry.
            _pending.Add(new FieldSet(component, value, outer, null));
        }
    }
}
