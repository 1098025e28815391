/*
 * Classifies a field type by reflection so that ValueReader can switch on a ValueKind instead of
 * inspecting the type for each value. Of returns the cached plan or builds one: the constructor
 * asks KindOf for the kind, then records the element type or, for a composite, lets
 * InspectComposite find the ways to build it. Plans are shared between threads and are not changed
 * after construction.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Groundwork.Platform.Events;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Content;

internal enum ValueKind
{
    Unsupported, Int, Long, Float, Double, Bool, String, Enum, Vector2, Vector3, Vector4, Quaternion,
    Node, Component, EventList, Array, List, Nullable, Composite,
}

/// <summary>How a value of one field type is read from level data; worked out once per type.</summary>
internal sealed class TypePlan
{
    /// <summary>
    /// Two threads may build a plan for the same type at once; that is harmless, as the plan
    /// depends only on the type and one of them is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypePlan> Cache = new();

    private TypePlan(Type type)
    {
        Type = type;
        Kind = KindOf(type);
        if (Kind is ValueKind.Array) Element = type.GetElementType();
        else if (Kind is ValueKind.List or ValueKind.Nullable) Element = type.GetGenericArguments()[0];
        else if (Kind is ValueKind.Composite) InspectComposite(type);
    }

    public static TypePlan Of(Type type) => Cache.GetOrAdd(type, static t => new TypePlan(t));

    public Type Type { get; }
    public ValueKind Kind { get; }
    public Type? Element { get; }

    /// <summary>public static T Parse(string), when the type has one (read from a JSON string).</summary>
    public MethodInfo? Parse { get; private set; }

    /// <summary>Constructors taking only floats, by parameter count (read from a JSON array).</summary>
    public Dictionary<int, ConstructorInfo> FloatConstructors { get; } = [];

    /// <summary>True when the type can be made empty and filled field by field (read from a JSON object).</summary>
    public bool HasFields { get; private set; }

    /// <summary>
    /// Looks at this type alone, not at Element: object[] counts as readable, and its items are
    /// refused when they are read.
    /// </summary>
    public bool CanRead => Kind != ValueKind.Unsupported && (Kind != ValueKind.Composite || Parse is not null || FloatConstructors.Count > 0 || HasFields);

    private static ValueKind KindOf(Type t)
    {
        if (t == typeof(int)) return ValueKind.Int;
        if (t == typeof(long)) return ValueKind.Long;
        if (t == typeof(float)) return ValueKind.Float;
        if (t == typeof(double)) return ValueKind.Double;
        if (t == typeof(bool)) return ValueKind.Bool;
        if (t == typeof(string)) return ValueKind.String;
        if (t.IsEnum) return ValueKind.Enum;
        if (t == typeof(Vector2)) return ValueKind.Vector2;
        if (t == typeof(Vector3)) return ValueKind.Vector3;
        if (t == typeof(Vector4)) return ValueKind.Vector4;
        if (t == typeof(Quaternion)) return ValueKind.Quaternion;
        if (t == typeof(Node)) return ValueKind.Node;
        // Stands before the abstract test below, so a field of an abstract component type is still
        // a reference.
        if (typeof(Component).IsAssignableFrom(t)) return ValueKind.Component;
        if (t == typeof(EventList)) return ValueKind.EventList;
        if (t.IsArray && t.GetArrayRank() == 1) return ValueKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        if (Nullable.GetUnderlyingType(t) is not null) return ValueKind.Nullable;
        // Catches what the tests above let through, such as byte, or int[,], whose rank is not 1.
        if (t.IsPrimitive || t.IsPointer || t.IsInterface || t.IsAbstract || t == typeof(object)
            || typeof(Delegate).IsAssignableFrom(t) || t.ContainsGenericParameters || t.IsArray)
            return ValueKind.Unsupported;
        return ValueKind.Composite;
    }

    private void InspectComposite(Type t)
    {
        // A Parse that returns another type is ignored, since its result might not fit the field.
        var parse = t.GetMethod("Parse", BindingFlags.Public | BindingFlags.Static, [typeof(string)]);
        if (parse is not null && parse.ReturnType == t) Parse = parse;
        foreach (var ctor in t.GetConstructors())
        {
            var ps = ctor.GetParameters();
            // The length test is needed because All is true for an empty list, which would let in
            // the parameterless constructor.
            if (ps.Length > 0 && ps.All(p => p.ParameterType == typeof(float))) FloatConstructors.TryAdd(ps.Length, ctor);
        }
        // A struct can be created without a declared constructor, a class needs a public
        // parameterless one. Types in System namespaces are not filled by field, so TimeSpan is
        // read only through its Parse.
        HasFields = (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null)
                    && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
    }
}
