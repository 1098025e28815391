/*
 * Turns reference text into a live node or component by choosing a start node and then stepping
 * through names. ResolveNode picks the start from the first character and hands the remaining path
 * to Walk; ResolveComponent first cuts off a type suffix, resolves the path the same way and then
 * asks the node for the component. No state is kept here: ids, roots and the prefab limit come
 * from Scope, which must be filled before a call. A null result comes with an error text, which
 * the caller has to report.
 */
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Content;

/// <summary>
/// Resolves level-data references: "/Root/Child" (from the scene's roots), "Child/Grandchild",
/// "../Sibling" (from the node holding the value), "#id" optionally followed by "/relative/path",
/// and for components a ":TypeName" suffix.
/// </summary>
internal static class ReferenceResolver
{
    public const string Syntax = "'/Root/Child', 'Child', '../Sibling', '#id' or '#id/Child'";

    public static Node? ResolveNode(string text, Node from, Scope scope, out string? error)
    {
        error = null;
        if (text.Length == 0)
        {
            error = $"an empty reference; expected {Syntax}";
            return null;
        }
        Node start;
        string rest;
        if (text[0] == '#')
        {
            // For "#door/Handle/Knob" the slash is at 5, so the id is "door" and the rest is
            // "Handle/Knob"; with no slash the rest is empty and the id's node itself is the
            // result.
            var slash = text.IndexOf('/');
            var id = slash < 0 ? text[1..] : text[1..slash];
            if (!scope.Ids.TryGetValue(id, out start!))
            {
                error = $"no node has id '#{id}' in {scope.File}";
                return null;
            }
            rest = slash < 0 ? "" : text[(slash + 1)..];
        }
        else if (text[0] == '/')
        {
            if (scope.IsPrefab)
            {
                error = $"'{text}': absolute paths cannot be used inside a prefab; use a relative path or an #id";
                return null;
            }
            var trimmed = text[1..];
            var slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            var root = scope.SceneRoots.Find(r => r.Name == rootName);
            if (root is null)
            {
                error = $"'{text}' not found: the scene has no root node '{rootName}'";
                return null;
            }
            start = root;
            rest = slash < 0 ? "" : trimmed[(slash + 1)..];
        }
        else
        {
            start = from;
            rest = text;
        }
        return Walk(text, start, rest, scope, out error);
    }

    private static Node? Walk(string text, Node start, string rest, Scope scope, out string? error)
    {
        error = null;
        var node = start;
        // Empty parts are dropped, so "A//B" and "A/B/" both mean "A/B", and an empty rest returns
        // the start node.
        foreach (var part in rest.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                // Tested before Parent, since an instance root that has a parent would otherwise
                // let the walk out of the prefab. It only works once PrefabRoot is set.
                if (scope.IsPrefab && ReferenceEquals(node, scope.PrefabRoot))
                {
                    error = $"'{text}' leaves the prefab; a reference inside a prefab stays inside it";
                    return null;
                }
                if (node.Parent is null)
                {
                    error = $"'{text}' goes above the root node '{node.Name}'";
                    return null;
                }
                node = node.Parent;
                continue;
            }
            Node? next = null;
            // Only direct children are searched, by exact name; when siblings share a name the
            // first one wins.
            foreach (var c in node.Children)
                if (c.Name == part) { next = c; break; }
            if (next is null)
            {
                error = $"'{text}' not found: '{node.Path}' has no child '{part}'";
                return null;
            }
            node = next;
        }
        return node;
    }

    /// <summary>Splits "path:TypeName" into its parts; the type is null when no suffix is given.</summary>
    public static (string Path, string? TypeName) SplitComponent(string text)
    {
        // The last colon counts, and only if an identifier follows: "Door:Hinge" gives ("Door",
        // "Hinge"), while "Door:2" stays a path as a whole.
        var colon = text.LastIndexOf(':');
        if (colon < 0) return (text, null);
        var typeName = text[(colon + 1)..];
        if (typeName.Length == 0 || !IsIdentifier(typeName)) return (text, null);
        return (text[..colon], typeName);
    }

    /// <summary>
    /// Needs a non-empty string, because s[0] is read first; SplitComponent checks the length
    /// before calling.
    /// </summary>
    private static bool IsIdentifier(string s)
    {
        if (!(char.IsLetter(s[0]) || s[0] == '_')) return false;
        foreach (var c in s)
            if (!(char.IsLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    /// <summary>The component of <paramref name="type"/> on the node <paramref name="text"/> names.</summary>
    public static Component? ResolveComponent(string text, Type fieldType, Node from, Scope scope, TypeRegistry registry, out string? error)
    {
        var (path, typeName) = SplitComponent(text);
        var type = fieldType;
        if (typeName is not null)
        {
            if (!registry.TryGetComponentType(typeName, out var named))
            {
                error = $"unknown component type '{typeName}' in reference '{text}'";
                return null;
            }
            // A suffix may only narrow the field's type, otherwise the component found could not
            // be stored in the field.
            if (!fieldType.IsAssignableFrom(named))
            {
                error = $"'{typeName}' in reference '{text}' is not a {fieldType.Name}";
                return null;
            }
            type = named;
        }
        // ":Hinge" leaves an empty path, which is refused; ".:Hinge" names a component on the
        // holding node itself.
        var node = ResolveNode(path, from, scope, out error);
        if (node is null) return null;
        var component = node.GetComponent(type);
        if (component is null) error = $"'{node.Path}' has no {type.Name} component (reference '{text}')";
        return component;
    }
}
