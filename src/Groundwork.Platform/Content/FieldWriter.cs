/*
 * Matches each JSON member to a slot in the target type's TypeShape, converts the value with
 * ValueReader, checks it and sets it by reflection. A bad member is reported and skipped while the
 * rest are still written, so a false result can leave the target partly filled.
 */
using System.Reflection;

namespace Groundwork.Platform.Content;

/// <summary>Writes the members of a JSON object into an object's fields by exact name.</summary>
internal static class FieldWriter
{
    /// <summary>Writes every member except <paramref name="skipKey"/>; false when any was wrong.</summary>
    public static bool Write(object target, JsonItem fields, ReadContext c, string? skipKey)
    {
        var shape = TypeShape.Of(target.GetType());
        var ok = true;
        foreach (var (name, value) in fields.Members)
        {
            if (name == skipKey) continue;
            if (!shape.TryGet(name, out var slot))
            {
                c.Error(value, shape.UnknownMember(name));
                ok = false;
                continue;
            }
            if (!ValueReader.TryRead(value, slot.Type, c, out var converted))
            {
                ok = false;
                continue;
            }
            if (slot.Measure is { } measure && !MeasureCheck.Within(measure, value, converted, c))
            {
                ok = false;
                continue;
            }
            // Null is refused only where the slot cannot hold it: an int fails here, while int?
            // and reference types pass.
            if (converted is null && slot.Type.IsValueType && Nullable.GetUnderlyingType(slot.Type) is null)
            {
                c.Error(value, $"'{name}' cannot be null");
                ok = false;
                continue;
            }
            try
            {
                slot.Set(target, converted);
            }
            catch (TargetInvocationException ex)
            {
                c.Error(value, $"setting {shape.Type.Name}.{name} failed: {ex.InnerException?.Message}");
                ok = false;
            }
        }
        return ok;
    }
}
