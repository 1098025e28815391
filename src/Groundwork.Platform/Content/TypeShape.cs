using System.Collections.Concurrent;
using System.Reflection;

namespace Groundwork.Platform.Content;

/// <summary>A public instance field or settable property that level data can write.</summary>
internal sealed class MemberSlot(string name, Type type, Action<object, object?> set, Measure? measure)
{
    public string Name { get; } = name;
    public Type Type { get; } = type;
    public Action<object, object?> Set { get; } = set;
    /// <summary>The range its numbers are held to, when the member is marked <see cref="MeasuredAttribute"/>.</summary>
    public Measure? Measure { get; } = measure;
}

/// <summary>The writable members of a type by exact name, found once per type.</summary>
internal sealed class TypeShape
{
    private static readonly ConcurrentDictionary<Type, TypeShape> Cache = new();

    private readonly Dictionary<string, MemberSlot> _members = new(StringComparer.Ordinal);

    private TypeShape(Type type)
    {
        Type = type;
        // Most derived first, so a member hidden with 'new' resolves to the derived one.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || _members.ContainsKey(f.Name)) continue;
                _members[f.Name] = new MemberSlot(f.Name, f.FieldType, f.SetValue, MeasureOf(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true } || _members.ContainsKey(p.Name)) continue;
                _members[p.Name] = new MemberSlot(p.Name, p.PropertyType, p.SetValue, MeasureOf(p));
            }
        }
        Names = [.. _members.Keys.Order(StringComparer.Ordinal)];
    }

    private static Measure? MeasureOf(MemberInfo m) => m.GetCustomAttribute<MeasuredAttribute>(inherit: true)?.Measure;

    public static TypeShape Of(Type type) => Cache.GetOrAdd(type, static t => new TypeShape(t));

    public Type Type { get; }
    public IReadOnlyList<string> Names { get; }

    public bool TryGet(string name, out MemberSlot slot) => _members.TryGetValue(name, out slot!);

    /// <summary>"unknown field" message with a hint at a near miss.</summary>
    public string UnknownMember(string name)
    {
        var hint = NearMiss.Hint(name, Names);
        var known = Names.Count == 0 ? "it has no fields level data can set" : "its fields: " + string.Join(", ", Names);
        return $"{Type.Name} has no field or settable property '{name}'{hint} ({known})";
    }
}
