/*
 * Builds damaged copies of one JSON file in memory, drawing its choices from the Random the caller
 * passes, so the same seed and order of calls give the same damage. The constructor scans the
 * bytes once and records where numbers, strings and members lie; Mutate then picks a span and
 * replaces or extends it through Splice. Spans are half-open offsets into _original, so they hold
 * only while that array stays unchanged. Each call starts again from _original, and damage does
 * not build up from one call to the next.
 */
using System.Text;

namespace Groundwork.Content.Tests.Check;

/// <summary>
/// Seeded damage to a level-data file, aimed at its tokens (found by a scan that knows strings and
/// comments): cut short, a value of the wrong type, a huge or non-finite number, bytes that are not
/// UTF-8 inside a string, a value buried in deep nesting, a repeated key, or raw bytes changed.
/// </summary>
internal sealed class JsonMutator
{
    public enum Kind { Truncate, WrongType, HugeNumber, BadUtf8, DeepNesting, DuplicateKey, RawBytes }

    /// <summary>
    /// A replacement may happen to suit the member it lands on, such as true for a flag, so a file
    /// damaged this way can still pass check.
    /// </summary>
    private static readonly string[] WrongTypes = ["\"x\"", "true", "null", "{}", "[]", "0", "-1", "[1, 2]", "{ \"a\": 1 }"];
    /// <summary>
    /// Holds more than large values: 1e38 still fits a float and 1e39 does not, NaN and Infinity
    /// are not JSON numbers at all, and -0 and 1e-45 sit at or next to zero.
    /// </summary>
    private static readonly string[] HugeNumbers = ["1e38", "-1e19", "3.4028236e38", "1e39", "-1e400", "1e308", "NaN", "Infinity", "-0", "123456789012345678901234567890", "1e-45"];
    private static readonly byte[][] BadUtf8 = [[0xFF], [0xC3], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xC0, 0xAF], [0xE2, 0x82]];
    private static readonly int[] Depths = [63, 64, 65, 200, 5_000];

    /// <summary>
    /// Kept by reference, not copied, so the caller must not change the array while the mutator is
    /// in use.
    /// </summary>
    private readonly byte[] _original;
    private readonly List<(int Start, int End)> _numbers = [];
    /// <summary>
    /// Holds keys as well as string values, so bad bytes can land in either.
    /// </summary>
    private readonly List<(int Start, int End)> _strings = [];
    /// <summary>
    /// Members nested in another member's value are listed too, so spans may overlap and a pick can
    /// hit a whole object or one field deep inside it.
    /// </summary>
    private readonly List<(int KeyStart, int ValueStart, int ValueEnd)> _members = [];

    public JsonMutator(byte[] original)
    {
        _original = original;
        Scan();
    }

    public static readonly Kind[] Kinds = Enum.GetValues<Kind>();

    /// <summary>The file damaged once in the way <paramref name="kind"/> names; the original when it has no such token.</summary>
    public byte[] Mutate(Kind kind, Random random)
    {
        // A kind whose guard fails, for example HugeNumber in a file without numbers, falls
        // through to the default branch and gets raw byte changes.
        switch (kind)
        {
            case Kind.Truncate:
                // Next excludes its upper bound, so at least one byte is cut from a non-empty
                // file, and the result may be empty.
                return _original[..random.Next(_original.Length)];
            case Kind.WrongType when _members.Count > 0:
            {
                var (_, start, end) = Pick(_members, random);
                return Splice(start, end, Encoding.UTF8.GetBytes(WrongTypes[random.Next(WrongTypes.Length)]));
            }
            case Kind.HugeNumber when _numbers.Count > 0:
            {
                var (start, end) = Pick(_numbers, random);
                return Splice(start, end, Encoding.UTF8.GetBytes(HugeNumbers[random.Next(HugeNumbers.Length)]));
            }
            case Kind.BadUtf8 when _strings.Count > 0:
            {
                var (start, end) = Pick(_strings, random);
                // Lands after the opening quote and no later than just before the closing one. For
                // "ab" at 0..4 the offset is 1, 2 or 3; for an empty string it is the gap between
                // the quotes.
                var at = start + 1 + random.Next(Math.Max(1, end - start - 1));
                return Splice(Math.Min(at, end - 1), Math.Min(at, end - 1), BadUtf8[random.Next(BadUtf8.Length)]);
            }
            case Kind.DeepNesting when _members.Count > 0:
            {
                var (_, start, end) = Pick(_members, random);
                var depth = Depths[random.Next(Depths.Length)];
                var value = _original[start..end];
                // Opening and closing brackets match in number, so the text keeps its balance and
                // only the depth grows: a depth of 63 puts 63 arrays around the value.
                return Splice(start, end, [.. Enumerable.Repeat((byte)'[', depth), .. value, .. Enumerable.Repeat((byte)']', depth)]);
            }
            case Kind.DuplicateKey when _members.Count > 0:
            {
                var (key, start, end) = Pick(_members, random);
                // The same member again right after it: the key twice in one object.
                return Splice(end, end, [(byte)',', .. _original[key..end]]);
            }
            default:
            {
                var bytes = (byte[])_original.Clone();
                // Changes one to three bytes. A position can be drawn twice and a byte can be
                // redrawn as itself, so the result may differ less than that or not at all.
                for (var n = random.Next(1, 4); n > 0; n--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return bytes;
            }
        }
    }

    private static T Pick<T>(List<T> from, Random random) => from[random.Next(from.Count)];

    /// <summary>
    /// Replaces start..end with the given bytes; when start equals end nothing is removed and the
    /// bytes are inserted.
    /// </summary>
    private byte[] Splice(int start, int end, byte[] with) => [.. _original[..start], .. with, .. _original[end..]];

    // One pass over the bytes: strings (with their escapes), comments, numbers, and each member's
    // key and value span (the value's end found by bracket depth outside strings).
    private void Scan()
    {
        var b = _original;
        var pendingKey = -1;
        for (var i = 0; i < b.Length; i++)
        {
            var c = b[i];
            if (c == '/' && i + 1 < b.Length && b[i + 1] == '/')
            {
                while (i < b.Length && b[i] != '\n') i++;
                continue;
            }
            if (c == '/' && i + 1 < b.Length && b[i + 1] == '*')
            {
                i += 2;
                while (i + 1 < b.Length && !(b[i] == '*' && b[i + 1] == '/')) i++;
                i++;
                continue;
            }
            if (c == '"')
            {
                var start = i;
                for (i++; i < b.Length && b[i] != '"'; i++)
                    if (b[i] == '\\') i++;
                // The end includes the closing quote. The clamp covers an unclosed string, where i
                // has already run past the last byte.
                _strings.Add((start, Math.Min(i + 1, b.Length)));
                var next = SkipSpace(i + 1);
                if (next < b.Length && b[next] == ':')
                {
                    pendingKey = start;
                    var valueStart = SkipSpace(next + 1);
                    var valueEnd = ValueEnd(valueStart);
                    // An empty span means no value follows the colon, so there is nothing to
                    // replace. The scan then resumes right after the key, which is how the value's
                    // own strings, numbers and members get recorded.
                    if (valueEnd > valueStart) _members.Add((pendingKey, valueStart, valueEnd));
                }
                continue;
            }
            if (c == '-' || (c >= '0' && c <= '9'))
            {
                var start = i;
                while (i + 1 < b.Length && "0123456789.eE+-"u8.Contains(b[i + 1])) i++;
                _numbers.Add((start, i + 1));
            }
        }
    }

    private int SkipSpace(int i)
    {
        while (i < _original.Length && _original[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') i++;
        return i;
    }

    /// <summary>
    /// Returns the offset just past the value that starts at i. A number or word ends at the first
    /// delimiter; for [1, {"a": 2}] the depth goes 1, 2, 1, 0 and the end is just after the last
    /// bracket.
    /// </summary>
    private int ValueEnd(int i)
    {
        var b = _original;
        if (i >= b.Length) return i;
        if (b[i] is not ((byte)'{' or (byte)'[' or (byte)'"'))
        {
            while (i < b.Length && b[i] is not ((byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'/')) i++;
            return i;
        }
        var depth = 0;
        for (; i < b.Length; i++)
        {
            switch (b[i])
            {
                case (byte)'"':
                    for (i++; i < b.Length && b[i] != '"'; i++)
                        if (b[i] == '\\') i++;
                    // At depth 0 the string is the value itself. Deeper down it is only skipped,
                    // so a bracket inside it does not count.
                    if (depth == 0) return Math.Min(i + 1, b.Length);
                    break;
                case (byte)'{' or (byte)'[': depth++; break;
                case (byte)'}' or (byte)']':
                    if (--depth == 0) return i + 1;
                    break;
            }
        }
        // Reached when a bracket is never closed: the value then runs to the end of the file.
        return b.Length;
    }
}
