using System.Reflection;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Content;

/// <summary>
/// Component types that level data may name, found by class name in the registered assemblies
/// (public, non-abstract, non-generic <see cref="Component"/> subclasses with a parameterless
/// constructor), plus the table of value converters for field types level data cannot read by itself.
/// </summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, Type> _components = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = [];

    public ValueConverters Converters { get; } = new();

    public IReadOnlyCollection<Type> ComponentTypes => _components.Values;

    /// <summary>Registers every component type of <paramref name="assembly"/> (once per assembly).</summary>
    /// <exception cref="InvalidOperationException">Two component types share a class name.</exception>
    public TypeRegistry Register(Assembly assembly)
    {
        if (!_assemblies.Add(assembly)) return this;
        return Register(assembly.GetTypes().Where(IsComponentType));
    }

    /// <summary>Registers the given component types (tools and tests that want only a few).</summary>
    /// <exception cref="ArgumentException">A type is not a component level data can create.</exception>
    /// <exception cref="InvalidOperationException">Two component types share a class name.</exception>
    public TypeRegistry Register(IEnumerable<Type> types)
    {
        var found = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in types)
        {
            if (!IsComponentType(type))
                throw new ArgumentException($"{type.FullName} is not a public, non-abstract component class with a parameterless constructor", nameof(types));
            if (_components.TryGetValue(type.Name, out var same) && same == type) continue;
            if (found.TryGetValue(type.Name, out var other) || _components.TryGetValue(type.Name, out other))
                throw new InvalidOperationException(
                    $"component class name '{type.Name}' is used by both {Describe(other)} and {Describe(type)}; level data names components by class name, so rename one");
            found[type.Name] = type;
        }
        foreach (var (name, type) in found) _components[name] = type;
        return this;
    }

    public bool TryGetComponentType(string name, out Type type) => _components.TryGetValue(name, out type!);

    /// <summary>A component type by name for code paths that know it must exist.</summary>
    public Type GetComponentType(string name) =>
        TryGetComponentType(name, out var t) ? t : throw new KeyNotFoundException($"no component type '{name}' is registered");

    private static bool IsComponentType(Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters && type.IsVisible
        && typeof(Component).IsAssignableFrom(type)
        && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    private static string Describe(Type t) => $"{t.FullName} ({t.Assembly.GetName().Name})";
}
