using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Groundwork.Platform.Timing;

/// <summary>
/// Parameterless instance methods looked up by name once per type and compiled to open
/// delegates, so calling one by name costs no reflection.
/// </summary>
public static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> Cache = new();

    /// <summary>An open call of <paramref name="type"/>'s parameterless method, or null when there is none.</summary>
    public static Action<object>? Parameterless(Type type, string methodName) =>
        Cache.GetOrAdd((type, methodName), static key => Compile(key.Item1, key.Item2));

    private static Action<object>? Compile(Type type, string methodName)
    {
        MethodInfo? method = null;
        for (var t = type; t is not null && method is null; t = t.BaseType)
            method = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (method is null) return null;
        var target = Expression.Parameter(typeof(object), "target");
        var call = Expression.Call(Expression.Convert(target, type), method);
        return Expression.Lambda<Action<object>>(call, target).Compile();
    }
}
