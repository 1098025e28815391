/*
 * Checks a value already converted from JSON against the range of its Measure, by way of
 * LevelLimits. Within picks the test by the value's runtime type, Report records a failure through
 * the ReadContext, and Shown renders the JSON for the message. The caller gets false on failure
 * and must then not assign the value, as LevelBuilder does for position and scale.
 */
using System.Numerics;

namespace Groundwork.Platform.Content;

/// <summary>
/// Holds a value read for a <see cref="MeasuredAttribute"/> member to its range. The error points
/// at the offending number: the element of an array, else the value itself.
/// </summary>
internal static class MeasureCheck
{
    public static bool Within(Measure measure, JsonItem v, object? value, ReadContext c)
    {
        switch (value)
        {
            case float f: return Report(LevelLimits.Allows(measure, f), measure, v, c);
            // A double beyond float's range, such as 1e300, is refused before it is narrowed; NaN
            // fails the comparison too.
            case double d: return Report(d is >= float.MinValue and <= float.MaxValue && LevelLimits.Allows(measure, (float)d), measure, v, c);
            case Vector2 v2: return Report(LevelLimits.Allows(measure, v2), measure, v, c);
            case Vector3 v3: return Report(LevelLimits.Allows(measure, v3), measure, v, c);
            // Collections stop at the first bad element, so one error is reported per collection.
            // Index i must match the JSON item at i for the error to point at the right place; an
            // empty collection passes.
            case float[] floats:
                for (var i = 0; i < floats.Length; i++)
                    if (!LevelLimits.Allows(measure, floats[i])) return Report(false, measure, v.ItemAt(i), c);
                return true;
            case List<float> list:
                for (var i = 0; i < list.Count; i++)
                    if (!LevelLimits.Allows(measure, list[i])) return Report(false, measure, v.ItemAt(i), c);
                return true;
            case Vector3[] points:
                for (var i = 0; i < points.Length; i++)
                    if (!LevelLimits.Allows(measure, points[i])) return Report(false, measure, v.ItemAt(i), c);
                return true;
            case Vector2[] flat:
                for (var i = 0; i < flat.Length; i++)
                    if (!LevelLimits.Allows(measure, flat[i])) return Report(false, measure, v.ItemAt(i), c);
                return true;
            // Null and types not listed above pass unchecked.
            default:
                return true;
        }
    }

    private static bool Report(bool fine, Measure measure, JsonItem at, ReadContext c)
    {
        if (!fine) c.Error(at, $"expected {LevelLimits.Expected(measure)}, got {Shown(at)}");
        return fine;
    }

    /// <summary>
    /// Short arrays are written out, so a bad vector appears as "[0, 200000, 0]"; arrays of more
    /// than four items are only described.
    /// </summary>
    private static string Shown(JsonItem at) => at.Kind switch
    {
        JsonItemKind.Number => at.NumberText ?? at.Describe(),
        JsonItemKind.Array when at.ItemCount <= 4 => "[" + string.Join(", ", Enumerable.Range(0, at.ItemCount).Select(i => Shown(at.ItemAt(i)))) + "]",
        _ => at.Describe(),
    };
}
