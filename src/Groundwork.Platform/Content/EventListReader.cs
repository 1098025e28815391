/*
 * Turns a JSON array of calls into an EventList whose calls are already bound to live nodes or
 * components. Each call goes through ReadCall, which finds the target, then converts the argument,
 * then lets EventCall.TryBind match both to a method. References are resolved from c.From within
 * c.Scope, so the nodes they name must exist by the time this runs. Every failure is reported
 * through the context and passed up as null or false, and a single bad call makes the whole list
 * null.
 */
using System.Reflection;
using Groundwork.Platform.Events;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Content;

/// <summary>
/// Reads an event list: an array of calls
/// <c>{ "target": ref, "type": "Component" (omit for a node method), "method": "Name", "arg": constant }</c>.
/// A constant is a bool, a whole number (int), another number (float), a string,
/// <c>{ "node": ref }</c> or <c>{ "component": "ref:Type" }</c>.
/// </summary>
internal static class EventListReader
{
    private static readonly string[] CallKeys = ["target", "type", "method", "arg"];

    public static EventList? Read(JsonItem v, ReadContext c)
    {
        if (v.Kind != JsonItemKind.Array)
        {
            c.Error(v, $"expected an event list (an array of calls), got {v.Describe()}");
            return null;
        }
        var list = new EventList();
        // A bad call does not end the loop, so the mistakes in later calls are reported too. An
        // empty array gives an empty list, not null.
        var ok = true;
        foreach (var call in v.Items)
        {
            var bound = ReadCall(call, c);
            if (bound is null) ok = false;
            else list.AddCall(bound);
        }
        return ok ? list : null;
    }

    private static EventCall? ReadCall(JsonItem call, ReadContext c)
    {
        if (call.Kind != JsonItemKind.Object)
        {
            c.Error(call, "expected a call { \"target\": ..., \"method\": ... }, got " + call.Describe());
            return null;
        }
        // Unknown keys only set a flag, so a missing target or method in the same call is still
        // reported before it is given up.
        var ok = true;
        foreach (var m in call.Members)
            if (Array.IndexOf(CallKeys, m.Name) < 0)
            {
                c.Error(m.Value, $"unknown key '{m.Name}' in an event call{NearMiss.Hint(m.Name, CallKeys)} (keys: target, type, method, arg)");
                ok = false;
            }

        var target = ReadTarget(call, c);
        var method = RequiredString(call, "method", c);
        if (target is null || method is null || !ok) return null;

        // Read after target and method because a component reference without a type takes it from
        // the method's parameter. A call without 'arg' is bound with null.
        object? arg = null;
        if (call.TryGet("arg", out var argJson) && !ReadArgument(argJson, target, method, c, out arg)) return null;

        var bound = EventCall.TryBind(target, method, arg, out var error);
        if (bound is null) c.Error(call.Get("method")!, error!);
        return bound;
    }

    /// <summary>
    /// Returns the node itself when no type is given, otherwise that node's component of the type.
    /// The type's JSON kind is checked before giving up on a missing path, so both mistakes show in
    /// one pass.
    /// </summary>
    private static object? ReadTarget(JsonItem call, ReadContext c)
    {
        var path = RequiredString(call, "target", c);
        string? typeName = null;
        if (call.TryGet("type", out var typeJson))
        {
            if (typeJson.Kind != JsonItemKind.String)
            {
                c.Error(typeJson, $"expected a component type name, got {typeJson.Describe()}");
                return null;
            }
            typeName = typeJson.String!;
        }
        if (path is null) return null;

        Type? type = null;
        if (typeName is not null && !c.Registry.TryGetComponentType(typeName, out type))
        {
            c.Error(typeJson, $"unknown component type '{typeName}'");
            return null;
        }
        var targetJson = call.Get("target")!;
        var node = ReferenceResolver.ResolveNode(path, c.From, c.Scope, out var error);
        if (node is null)
        {
            c.Error(targetJson, error!);
            return null;
        }
        if (type is null) return node;
        var component = node.GetComponent(type);
        if (component is null) c.Error(targetJson, $"'{node.Path}' has no {type.Name} component");
        return component;
    }

    /// <summary>
    /// A missing key is reported on the call, since there is no value to point at; a wrong kind or
    /// an empty string is reported on the value itself.
    /// </summary>
    private static string? RequiredString(JsonItem call, string key, ReadContext c)
    {
        if (!call.TryGet(key, out var v))
        {
            c.Error(call, $"an event call needs '{key}'");
            return null;
        }
        if (v.Kind != JsonItemKind.String || v.String!.Length == 0)
        {
            c.Error(v, $"expected a non-empty string for '{key}', got {v.Describe()}");
            return null;
        }
        return v.String;
    }

    /// <summary>
    /// Converts the constant by how it is written, not by what the method takes: 1 becomes an int,
    /// while 1.0 and 1e3 become floats. False means an error has been reported.
    /// </summary>
    private static bool ReadArgument(JsonItem v, object target, string method, ReadContext c, out object? arg)
    {
        arg = null;
        switch (v.Kind)
        {
            case JsonItemKind.Bool:
                arg = v.Bool;
                return true;
            case JsonItemKind.String:
                arg = v.String;
                return true;
            case JsonItemKind.Number when v.IsInteger:
                // Parsed from the written text. A whole number outside the int range, such as
                // 3000000000, is an error and does not fall back to float.
                if (!int.TryParse(v.NumberText, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var i))
                {
                    c.Error(v, $"expected an int argument in {int.MinValue}..{int.MaxValue}, got {v.Describe()}");
                    return false;
                }
                arg = i;
                return true;
            case JsonItemKind.Number:
                // A literal too large for a double has been read as infinity, and one such as 1e39
                // fits a double but not a float; both are refused, so the cast below stays finite.
                if (!double.IsFinite(v.Number) || Math.Abs(v.Number) > float.MaxValue)
                {
                    c.Error(v, $"expected a finite float argument, got {v.Describe()}");
                    return false;
                }
                arg = (float)v.Number;
                return true;
            // The 'or' belongs to the name pattern, so the count test covers both names and
            // Members[0] is not read on an empty object.
            case JsonItemKind.Object when v.Members.Count == 1 && v.Members[0].Name is "node" or "component":
                return ReadReferenceArgument(v.Members[0], target, method, c, out arg);
            default:
                c.Error(v, "expected an argument: true/false, a number, a string, { \"node\": ref } or { \"component\": \"ref:Type\" }"
                           + (v.Kind == JsonItemKind.Null ? " (omit 'arg' for a call without one)" : $", got {v.Describe()}"));
                return false;
        }
    }

    private static bool ReadReferenceArgument(JsonMember member, object target, string method, ReadContext c, out object? arg)
    {
        arg = null;
        var v = member.Value;
        if (v.Kind != JsonItemKind.String)
        {
            c.Error(v, $"expected a reference ({ReferenceResolver.Syntax}), got {v.Describe()}");
            return false;
        }
        string? error;
        if (member.Name == "node")
        {
            arg = ReferenceResolver.ResolveNode(v.String!, c.From, c.Scope, out error);
        }
        else
        {
            var (_, typeName) = ReferenceResolver.SplitComponent(v.String!);
            // With 'ref:Type' the reference names its own type, so any Component will do here.
            // Without it, the type must follow from the method's overloads.
            var wanted = typeName is null ? SingleComponentParameter(target.GetType(), method) : typeof(Component);
            if (wanted is null)
            {
                c.Error(v, $"name the component type, as in '{v.String}:TypeName' ({target.GetType().Name}.{method} takes no single component type)");
                return false;
            }
            arg = ReferenceResolver.ResolveComponent(v.String!, wanted, c.From, c.Scope, c.Registry, out error);
        }
        if (arg is null) c.Error(v, error!);
        return arg is not null;
    }

    // The component parameter type of the only one-argument overload that takes a component.
    private static Type? SingleComponentParameter(Type type, string method)
    {
        Type? found = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method) continue;
            var ps = m.GetParameters();
            if (ps.Length != 1 || !typeof(Component).IsAssignableFrom(ps[0].ParameterType)) continue;
            // Two overloads taking different component types are ambiguous and give null, so the
            // author must name the type. Given Attach(Door), Attach(Lamp) yields null, but
            // Attach(int) is passed over and Door is returned.
            if (found is not null && found != ps[0].ParameterType) return null;
            found = ps[0].ParameterType;
        }
        return found;
    }
}
