/*
 * Finds by reflection which of the three step methods a component type overrides and returns them
 * as combined flags. Of answers from a cache shared by all threads; two threads asking at once may
 * both compute a type, which is harmless because the result is the same.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Groundwork.Platform.Scene;

[Flags]
internal enum StepMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

/// <summary>Which per-frame steps a component type overrides, decided once per type.</summary>
internal static class StepMasks
{
    private static readonly ConcurrentDictionary<Type, StepMask> Cache = new();

    public static StepMask Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static StepMask Compute(Type type)
    {
        var mask = StepMask.None;
        if (Overrides(type, nameof(Component.FixedUpdate))) mask |= StepMask.FixedUpdate;
        if (Overrides(type, nameof(Component.Update))) mask |= StepMask.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) mask |= StepMask.LateUpdate;
        return mask;
    }

    private static bool Overrides(Type type, string method)
    {
        // The lookup finds the most derived version, so an override inherited from an intermediate
        // base class counts too; only Component's own version means no override.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
