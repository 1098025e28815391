/*
 * Turns one parsed JSON value into an object ready to be stored in a field. TryRead is the entry:
 * a registered converter wins, otherwise the type's TypePlan selects a reader. Arrays, lists and
 * nullables come back to TryRead for their elements, and plain objects go on to FieldWriter.
 * Nothing is kept between calls; the registry, scope and error list travel in ReadContext. True
 * with a null value is a valid result, while false can leave a partly filled value behind, so
 * callers must check the result before using it.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Content;

/// <summary>
/// Converts a JSON value into a field's type: numbers (finite only), bools, strings, enums by
/// name, vectors as arrays, quaternions as Euler degrees, node and component references,
/// event lists, arrays and lists, registered converters, and plain types (Parse(string), a
/// constructor of floats, or public fields). Each mistake is reported with its path; false then.
/// </summary>
internal static class ValueReader
{
    public static bool TryRead(JsonItem v, Type type, ReadContext c, out object? value)
    {
        value = null;
        // Asked before the plan, so a converter can also replace the reading of a built-in type.
        // It receives the value as it is, JSON null included.
        if (c.Registry.Converters.TryGet(type, out var converter))
        {
            try
            {
                value = converter(v);
                return true;
            }
            catch (FormatException ex)
            {
                // Only FormatException becomes a level error; other exceptions from a converter
                // pass through to the caller. The message is set into a sentence, so "a colour"
                // reads as "expected a colour for ...".
                c.Error(v, $"expected {ex.Message} for {type.Name}, got {v.Describe()}");
                return false;
            }
        }

        var plan = TypePlan.Of(type);
        switch (plan.Kind)
        {
            case ValueKind.Int: return ReadInteger(v, c, int.MinValue, int.MaxValue, "int", out value, l => (int)l);
            case ValueKind.Long: return ReadInteger(v, c, long.MinValue, long.MaxValue, "long", out value, l => l);
            case ValueKind.Float:
                // The limit is checked while the number is still a double: 1e39 is finite there,
                // but the cast to float would make it infinity.
                if (!ReadFinite(v, c, float.MaxValue, out var f)) return false;
                value = (float)f;
                return true;
            case ValueKind.Double:
                if (!ReadFinite(v, c, double.MaxValue, out var d)) return false;
                value = d;
                return true;
            case ValueKind.Bool:
                if (v.Kind != JsonItemKind.Bool) return Fail(v, c, "true or false");
                value = v.Bool;
                return true;
            case ValueKind.String:
                // Value is already null here, so a JSON null sets the field to null and counts as
                // success.
                if (v.Kind == JsonItemKind.Null) return true;
                if (v.Kind != JsonItemKind.String) return Fail(v, c, "a string");
                value = v.String;
                return true;
            case ValueKind.Enum: return ReadEnum(v, type, c, out value);
            case ValueKind.Vector2:
                if (!ReadFloats(v, c, 2, "[x, y]", out var v2)) return false;
                value = new Vector2(v2[0], v2[1]);
                return true;
            case ValueKind.Vector3:
                if (!ReadFloats(v, c, 3, "[x, y, z]", out var v3)) return false;
                value = new Vector3(v3[0], v3[1], v3[2]);
                return true;
            case ValueKind.Vector4:
                if (!ReadFloats(v, c, 4, "[x, y, z, w]", out var v4)) return false;
                value = new Vector4(v4[0], v4[1], v4[2], v4[3]);
                return true;
            case ValueKind.Quaternion:
                // Three numbers are expected, not the four components of the quaternion.
                if (!ReadFloats(v, c, 3, "Euler angles in degrees [x, y, z]", out var e)) return false;
                value = Euler.ToQuaternion(new Vector3(e[0], e[1], e[2]));
                return true;
            case ValueKind.Node: return ReadNodeReference(v, c, out value);
            case ValueKind.Component: return ReadComponentReference(v, type, c, out value);
            case ValueKind.EventList:
                // A null list is taken as failure.
                value = EventListReader.Read(v, c);
                return value is not null;
            case ValueKind.Array: return ReadArray(v, plan.Element!, c, out value);
            case ValueKind.List: return ReadList(v, type, plan.Element!, c, out value);
            case ValueKind.Nullable:
                if (v.Kind == JsonItemKind.Null) return true;
                // A boxed int? is simply a boxed int, so reading the underlying type gives an
                // object that fits the nullable field.
                return TryRead(v, plan.Element!, c, out value);
            // A composite with no way to be built fails the guard and falls to the default case,
            // like an unsupported type.
            case ValueKind.Composite when plan.CanRead: return ReadComposite(v, plan, c, out value);
            default:
                c.Error(v, $"level data cannot set a value of type {Name(type)}");
                return false;
        }
    }

    /// <summary>
    /// Cuts the arity mark from a generic name and repeats for the arguments, so List`1 of int is
    /// shown as "List&lt;Int32&gt;".
    /// </summary>
    public static string Name(Type t) =>
        t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Name))}>" : t.Name;

    /// <summary>
    /// Returns false so that a reader can report and leave in a single statement.
    /// </summary>
    private static bool Fail(JsonItem v, ReadContext c, string expected)
    {
        c.Error(v, $"expected {expected}, got {v.Describe()}");
        return false;
    }

    private static bool ReadInteger(JsonItem v, ReadContext c, long min, long max, string name, out object? value, Func<long, object> box)
    {
        value = null;
        if (v.Kind != JsonItemKind.Number || !v.IsInteger) return Fail(v, c, $"a whole number ({name})");
        // Parses the text as written rather than v.Number, because a double cannot hold every
        // long: 9007199254740993 would become 9007199254740992. Text too large for a long fails
        // TryParse and gets the same range message.
        if (!long.TryParse(v.NumberText, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var l) || l < min || l > max)
            return Fail(v, c, $"a whole number in {min}..{max} ({name})");
        value = box(l);
        return true;
    }

    private static bool ReadFinite(JsonItem v, ReadContext c, double limit, out double value)
    {
        value = 0;
        if (v.Kind != JsonItemKind.Number) return Fail(v, c, "a number");
        if (!double.IsFinite(v.Number) || Math.Abs(v.Number) > limit) return Fail(v, c, "a finite number");
        value = v.Number;
        return true;
    }

    /// <summary>
    /// The length must match exactly; a missing or extra number refuses the whole value. After
    /// that, each bad element is reported under its own item, so one pass shows all mistakes in a
    /// vector.
    /// </summary>
    private static bool ReadFloats(JsonItem v, ReadContext c, int count, string shape, out float[] values)
    {
        values = new float[count];
        if (v.Kind != JsonItemKind.Array || v.ItemCount != count) return Fail(v, c, shape);
        // Compact arrays are read straight from their doubles, and an item is made only for an
        // element that has to be reported.
        if (v.Numbers is { } numbers)
        {
            var all = numbers.Values;
            var fine = true;
            for (var i = 0; i < count; i++)
            {
                // The call stands before "&& fine" on purpose: the other way round, the first bad
                // element would stop later ones from being reported.
                if (double.IsFinite(all[i]) && Math.Abs(all[i]) <= float.MaxValue) values[i] = (float)all[i];
                else fine = ReadFinite(v.ItemAt(i), c, float.MaxValue, out _) && fine;
            }
            return fine;
        }
        var ok = true;
        for (var i = 0; i < count; i++)
        {
            if (ReadFinite(v.Items[i], c, float.MaxValue, out var d)) values[i] = (float)d;
            else ok = false;
        }
        return ok;
    }

    private static bool ReadEnum(JsonItem v, Type type, ReadContext c, out object? value)
    {
        value = null;
        var names = Enum.GetNames(type);
        var expected = "one of " + string.Join(", ", names);
        if (v.Kind != JsonItemKind.String) return Fail(v, c, $"the name of a {type.Name} ({expected})");
        var text = v.String!;
        var isFlags = type.IsDefined(typeof(FlagsAttribute), false);
        // Only a [Flags] enum takes several names: "A, B" is split and trimmed into "A" and "B".
        // For other enums the whole text must be one name.
        var parts = isFlags ? text.Split(',', StringSplitOptions.TrimEntries) : [text];
        ulong bits = 0;
        foreach (var part in parts)
        {
            // Checked against the names first because Enum.Parse also accepts numbers; so "3" is
            // refused, as is the empty part in "A,,B". Case must match.
            if (Array.IndexOf(names, part) < 0) return Fail(v, c, $"the name of a {type.Name} ({expected})");
            // Combines the names in a ulong whatever the enum's underlying type; names with values
            // 1 and 4 give 5, which Enum.ToObject turns back into the enum.
            bits |= Convert.ToUInt64(Enum.Parse(type, part), System.Globalization.CultureInfo.InvariantCulture);
        }
        value = Enum.ToObject(type, bits);
        return true;
    }

    private static bool ReadNodeReference(JsonItem v, ReadContext c, out object? value)
    {
        value = null;
        if (v.Kind == JsonItemKind.Null) return true;
        if (v.Kind != JsonItemKind.String) return Fail(v, c, $"a node reference ({ReferenceResolver.Syntax}) or null");
        value = ReferenceResolver.ResolveNode(v.String!, c.From, c.Scope, out var error);
        // The resolver sets an error whenever it returns null, which is what makes error! valid
        // here and in ReadComponentReference.
        if (value is null) c.Error(v, error!);
        return value is not null;
    }

    private static bool ReadComponentReference(JsonItem v, Type type, ReadContext c, out object? value)
    {
        value = null;
        if (v.Kind == JsonItemKind.Null) return true;
        if (v.Kind != JsonItemKind.String) return Fail(v, c, $"a {type.Name} reference ({ReferenceResolver.Syntax}, optionally ending in ':TypeName') or null");
        value = ReferenceResolver.ResolveComponent(v.String!, type, c.From, c.Scope, c.Registry, out var error);
        if (value is null) c.Error(v, error!);
        return value is not null;
    }

    private static bool ReadArray(JsonItem v, Type element, ReadContext c, out object? value)
    {
        value = null;
        if (v.Kind == JsonItemKind.Null) return true;
        if (v.Kind != JsonItemKind.Array) return Fail(v, c, $"an array of {Name(element)}");
        // The shortcut does not go through TryRead for each element, so a converter for the
        // element type has to be looked for here or it would be skipped.
        if (v.Numbers is not null && !c.Registry.Converters.TryGet(element, out _) && TryReadNumbers(v, element, c, out var numbers, out var fine))
        {
            value = numbers;
            return fine;
        }
        var array = Array.CreateInstance(element, v.Items.Count);
        var ok = true;
        for (var i = 0; i < v.Items.Count; i++)
        {
            // A refused item keeps its index at the element type's default, and reading goes on so
            // that later mistakes are reported too. The array is handed out even then, with false.
            if (TryRead(v.Items[i], element, c, out var item)) array.SetValue(item, i);
            else ok = false;
        }
        value = array;
        return ok;
    }

    /// <summary>
    /// A compact array of numbers into float[], double[] or int[] without an item per number;
    /// false for other element types. A bad element is reported as the item reader would.
    /// </summary>
    private static bool TryReadNumbers(JsonItem v, Type element, ReadContext c, out Array array, out bool ok)
    {
        var numbers = v.Numbers!;
        var values = numbers.Values;
        ok = true;
        if (element == typeof(float) || element == typeof(double))
        {
            // One loop serves both element types: exactly one of floats and doubles is created,
            // and the limit follows from it.
            var limit = element == typeof(float) ? float.MaxValue : double.MaxValue;
            var floats = element == typeof(float) ? new float[values.Length] : null;
            var doubles = floats is null ? new double[values.Length] : null;
            for (var i = 0; i < values.Length; i++)
            {
                var d = values[i];
                // An item is created just for a bad element, and ReadFinite then fails on it by
                // the same test and reports it. The call comes before "&& ok" so that it runs
                // after an earlier failure as well.
                if (!double.IsFinite(d) || Math.Abs(d) > limit) ok = ReadFinite(v.ItemAt(i), c, limit, out _) && ok;
                else if (floats is not null) floats[i] = (float)d;
                else doubles![i] = d;
            }
            array = (Array?)floats ?? doubles!;
            return true;
        }
        if (element == typeof(int))
        {
            var ints = new int[values.Length];
            for (var i = 0; i < values.Length; i++)
            {
                // A double holds every int exactly, so the cast loses nothing once the range is
                // checked. IsInteger looks at the written text, so 5.0 is refused although its
                // value is whole.
                if (numbers.IsInteger(i) && values[i] is >= int.MinValue and <= int.MaxValue) ints[i] = (int)values[i];
                else ok = ReadInteger(v.ItemAt(i), c, int.MinValue, int.MaxValue, "int", out _, l => (int)l) && ok;
            }
            array = ints;
            return true;
        }
        // Other element types, long among them, go back to the caller's loop over items; array
        // must not be used then.
        array = null!;
        return false;
    }

    private static bool ReadList(JsonItem v, Type listType, Type element, ReadContext c, out object? value)
    {
        value = null;
        if (v.Kind == JsonItemKind.Null) return true;
        if (v.Kind != JsonItemKind.Array) return Fail(v, c, $"an array of {Name(element)}");
        if (v.Numbers is not null && !c.Registry.Converters.TryGet(element, out _) && TryReadNumbers(v, element, c, out var numbers, out var fine))
        {
            // The static type Array makes this a single constructor argument, so the list is
            // filled by copying the numbers; an object[] would be spread over several parameters.
            value = Activator.CreateInstance(listType, numbers);
            return fine;
        }
        // Here the argument is an int, which selects the constructor taking a capacity; the list
        // starts empty.
        var list = (IList)Activator.CreateInstance(listType, v.Items.Count)!;
        var ok = true;
        foreach (var itemJson in v.Items)
        {
            // Unlike in ReadArray, a refused item leaves no gap: with the second of three refused,
            // the list holds two.
            if (TryRead(itemJson, element, c, out var item)) list.Add(item);
            else ok = false;
        }
        value = list;
        return ok;
    }

    private static bool ReadComposite(JsonItem v, TypePlan plan, ReadContext c, out object? value)
    {
        value = null;
        var type = plan.Type;
        // For a struct, null matches none of the forms below and ends in the error at the bottom.
        if (v.Kind == JsonItemKind.Null && !type.IsValueType) return true;
        if (v.Kind == JsonItemKind.String && plan.Parse is not null)
        {
            try
            {
                value = plan.Parse.Invoke(null, [v.String]);
                return true;
            }
            catch (TargetInvocationException ex)
            {
                // Invoke wraps whatever Parse throws, so the useful message is in the inner
                // exception.
                c.Error(v, $"{type.Name}.Parse refused {v.Describe()}: {ex.InnerException?.Message}");
                return false;
            }
        }
        // The item count selects the constructor: [1, 2, 3] needs one with three floats, and a
        // count without a match falls through to the final error.
        if (v.Kind == JsonItemKind.Array && plan.FloatConstructors.TryGetValue(v.Items.Count, out var ctor))
        {
            var args = new object?[v.Items.Count];
            var ok = true;
            for (var i = 0; i < args.Length; i++)
            {
                if (ReadFinite(v.Items[i], c, float.MaxValue, out var d)) args[i] = (float)d;
                else ok = false;
            }
            // Has to come before Invoke, since a refused argument is still null in args and
            // reflection would pass it as 0.
            if (!ok) return false;
            try
            {
                value = ctor.Invoke(args);
                return true;
            }
            catch (TargetInvocationException ex)
            {
                c.Error(v, $"{type.Name} refused {v.Describe()}: {ex.InnerException?.Message}");
                return false;
            }
        }
        if (v.Kind == JsonItemKind.Object && plan.HasFields)
        {
            // A struct is boxed here, and the same box is filled and returned; unboxing it in
            // between would write to a copy.
            var target = Activator.CreateInstance(type)!;
            var ok = FieldWriter.Write(target, v, c, skipKey: null);
            value = target;
            return ok;
        }
        return Fail(v, c, DescribeComposite(plan));
    }

    /// <summary>
    /// Lists the forms ReadComposite accepts, in the order it tries them, with constructor sizes
    /// ascending. A type with Parse and a two-float constructor gives "a string or an array of 2
    /// numbers". A new form there needs its words here.
    /// </summary>
    private static string DescribeComposite(TypePlan plan)
    {
        var forms = new List<string>();
        if (plan.Parse is not null) forms.Add("a string");
        foreach (var n in plan.FloatConstructors.Keys.Order()) forms.Add($"an array of {n} numbers");
        if (plan.HasFields) forms.Add($"an object with fields of {plan.Type.Name}");
        return string.Join(" or ", forms);
    }
}
