using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Events;

/// <summary>
/// One call of an event list set up in level data: a target (a component or a node), one of
/// its public methods, and an optional constant argument. Bound once; invoking uses a compiled delegate.
/// </summary>
public sealed class EventCall
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), Func<object, object?, Action>?> Binders = new();

    private readonly Action _call;

    private EventCall(object target, string method, object? argument, Action call)
    {
        Target = target;
        Method = method;
        Argument = argument;
        _call = call;
    }

    public object Target { get; }
    public string Method { get; }
    public object? Argument { get; }

    internal void Invoke() => _call();

    /// <summary>
    /// Binds <paramref name="method"/> of <paramref name="target"/> taking no argument or one
    /// argument of <paramref name="argument"/>'s type (int, float, string, bool, node or component).
    /// Returns null with a reason when no public method fits.
    /// </summary>
    public static EventCall? TryBind(object target, string method, object? argument, out string? error)
    {
        var argType = argument?.GetType();
        var binder = Binders.GetOrAdd((target.GetType(), method, argType), static key => MakeBinder(key.Item1, key.Item2, key.Item3));
        if (binder is null)
        {
            error = argType is null
                ? $"{target.GetType().Name} has no public method '{method}' without arguments"
                : $"{target.GetType().Name} has no public method '{method}' taking {Describe(argType)}";
            return null;
        }
        error = null;
        return new EventCall(target, method, argument, binder(target, argument));
    }

    /// <summary>Names the methods of a type an event list may call (for error messages and tools).</summary>
    public static bool HasMethod(Type type, string method) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Any(m => m.Name == method && m.GetParameters().Length <= 1);

    private static string Describe(Type t) =>
        t == typeof(int) ? "an int" : t == typeof(float) ? "a float" : t == typeof(string) ? "a string" : t == typeof(bool) ? "a bool" : "a " + t.Name;

    private static Func<object, object?, Action>? MakeBinder(Type type, string name, Type? argType)
    {
        var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public);
        MethodInfo? chosen = null;
        foreach (var m in methods)
        {
            if (m.Name != name || m.ContainsGenericParameters) continue;
            var ps = m.GetParameters();
            if (argType is null && ps.Length == 0) { chosen = m; break; }
            if (argType is null || ps.Length != 1 || !Fits(ps[0].ParameterType, argType)) continue;
            // An overload taking exactly the argument's type wins over one it merely converts to.
            if (ps[0].ParameterType == argType) { chosen = m; break; }
            chosen ??= m;
        }
        if (chosen is null) return null;

        // (target, arg) => () => ((T)target).Method((P)arg)
        var targetP = Expression.Parameter(typeof(object), "target");
        var argP = Expression.Parameter(typeof(object), "arg");
        var typedTarget = Expression.Convert(targetP, type);
        Expression body = argType is null
            ? Expression.Call(typedTarget, chosen)
            : Expression.Call(typedTarget, chosen, ConvertArg(argP, argType, chosen.GetParameters()[0].ParameterType));
        var inner = Expression.Lambda<Action>(body);
        var outer = Expression.Lambda<Func<object, object?, Action>>(inner, targetP, argP);
        return outer.Compile();
    }

    private static Expression ConvertArg(ParameterExpression arg, Type argType, Type paramType)
    {
        var unboxed = Expression.Convert(arg, argType);
        return paramType == argType ? unboxed : Expression.Convert(unboxed, paramType);
    }

    private static bool Fits(Type parameter, Type argument)
    {
        if (parameter.IsAssignableFrom(argument)) return true;
        // An int constant may feed a float parameter.
        return parameter == typeof(float) && argument == typeof(int);
    }
}
