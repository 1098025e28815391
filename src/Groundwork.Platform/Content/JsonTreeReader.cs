using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Groundwork.Platform.Content;

/// <summary>
/// Parses level-data JSON (comments and trailing commas allowed) into <see cref="JsonItem"/>s
/// that keep their line and path. Duplicate keys are errors; malformed JSON is one error with
/// its line, since nothing after it can be trusted.
/// </summary>
public static class JsonTreeReader
{
    public const int MaxDepth = 128;
    private const int ManyKeys = 16;

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>Parses <paramref name="utf8"/>; throws <see cref="LevelDataException"/> on any error.</summary>
    public static JsonItem Parse(ReadOnlySpan<byte> utf8, string file)
    {
        var errors = new LevelErrors();
        var root = Parse(utf8.ToArray(), file, errors);
        errors.ThrowIfAny();
        return root!;
    }

    /// <summary>Parses into <paramref name="errors"/>; returns null when the JSON is malformed.</summary>
    /// <param name="utf8">Kept by long arrays of numbers in the tree, which read their texts from it.</param>
    internal static JsonItem? Parse(byte[] utf8, string file, LevelErrors errors)
    {
        var start = utf8.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? 3 : 0;
        var text = utf8.AsSpan(start);
        var lines = LineStarts(text);
        var state = new ParseState(file, errors, new JsonSource(utf8, start, lines));
        if (text.Trim(" \t\r\n"u8).IsEmpty)
        {
            errors.Add(new LevelDataError(file, "$", 1, "the file is empty; expected a JSON object"));
            return null;
        }
        var reader = new Utf8JsonReader(text, Options);
        try
        {
            reader.Read();
            var root = ReadValue(ref reader, null, null, 0, state);
            if (reader.Read())
            {
                errors.Add(new LevelDataError(file, "$", state.Source.LineOf(reader.TokenStartIndex), "unexpected content after the end of the JSON document"));
                return null;
            }
            return root;
        }
        catch (JsonException ex)
        {
            var line = (int)(ex.LineNumber ?? 0) + 1;
            errors.Add(new LevelDataError(file, state.Container?.Path ?? "$", line, "malformed JSON: " + TrimPosition(ex.Message)));
            return null;
        }
    }

    private sealed class ParseState(string file, LevelErrors errors, JsonSource source)
    {
        public readonly string File = file;
        public readonly LevelErrors Errors = errors;
        public readonly JsonSource Source = source;

        /// <summary>The object or array being read: where malformed JSON is reported.</summary>
        public JsonItem? Container;
    }

    private static JsonItem ReadValue(ref Utf8JsonReader reader, JsonItem? parent, string? name, int index, ParseState state)
    {
        var line = state.Source.LineOf(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                return ReadObject(ref reader, new JsonItem(JsonItemKind.Object, parent, name, index, line), state);
            case JsonTokenType.StartArray:
                return ReadArray(ref reader, new JsonItem(JsonItemKind.Array, parent, name, index, line), state);
            case JsonTokenType.String:
                var item = new JsonItem(JsonItemKind.String, parent, name, index, line);
                item.String = ReadString(ref reader, item, state);
                return item;
            case JsonTokenType.Number:
                var number = new JsonItem(JsonItemKind.Number, parent, name, index, line) { NumberText = Encoding.UTF8.GetString(reader.ValueSpan) };
                number.Number = ParseNumber(reader.ValueSpan);
                number.IsInteger = reader.ValueSpan.IndexOfAny(".eE"u8) < 0;
                return number;
            case JsonTokenType.True:
            case JsonTokenType.False:
                return new JsonItem(JsonItemKind.Bool, parent, name, index, line) { Bool = reader.TokenType == JsonTokenType.True };
            case JsonTokenType.Null:
                return new JsonItem(JsonItemKind.Null, parent, name, index, line);
            default:
                throw new JsonException($"unexpected token {reader.TokenType}", null, line - 1, null);
        }
    }

    private static JsonItem ReadObject(ref Utf8JsonReader reader, JsonItem obj, ParseState state)
    {
        var outer = state.Container;
        state.Container = obj;
        var members = new List<JsonMember>();
        // Most objects have a handful of keys: a look along the list finds a repeat cheaper than a set.
        HashSet<string>? names = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var nameLine = state.Source.LineOf(reader.TokenStartIndex);
            var name = ReadString(ref reader, obj, state);
            reader.Read();
            var value = ReadValue(ref reader, obj, name, 0, state);
            if (members.Count == ManyKeys) names = [.. members.Select(m => m.Name)];
            var repeated = names is not null ? names.Contains(name) : members.Exists(m => m.Name == name);
            if (repeated)
            {
                var first = members.Find(m => m.Name == name).Value.Line;
                state.Errors.Add(new LevelDataError(state.File, JsonItem.MemberPath(obj.Path, name), nameLine, $"duplicate key '{name}' (first given on line {first})"));
            }
            else
            {
                names?.Add(name);
                members.Add(new JsonMember(name, value));
            }
        }
        obj.Members = members;
        state.Container = outer;
        return obj;
    }

    // A long run of plain numbers (heights, vertices) is kept as values and offsets, not items.
    private static JsonItem ReadArray(ref Utf8JsonReader reader, JsonItem array, ParseState state)
    {
        var outer = state.Container;
        state.Container = array;
        List<JsonItem>? items = null;
        var values = new List<double>(4);
        var starts = new List<int>(4);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (items is null && reader.TokenType == JsonTokenType.Number)
            {
                values.Add(ParseNumber(reader.ValueSpan));
                starts.Add((int)reader.TokenStartIndex);
                continue;
            }
            if (items is null)
            {
                items = new List<JsonItem>(values.Count + 4);
                items.AddRange(new NumberArray(values, starts, state.Source).Materialize(array));
            }
            items.Add(ReadValue(ref reader, array, null, items.Count, state));
        }
        if (items is not null) array.Items = items;
        else if (values.Count > 0) array.SetNumbers(new NumberArray(values, starts, state.Source));
        state.Container = outer;
        return array;
    }

    // The reader leaves strings unchecked until they are decoded; a bad one is reported where it
    // is and read with replacement characters, so the rest of the file is still checked.
    private static string ReadString(ref Utf8JsonReader reader, JsonItem at, ParseState state)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            var raw = reader.ValueSpan; // one span: the whole file is in memory
            var problem = Utf8.IsValid(raw) ? "invalid \\u escape (half of a surrogate pair)" : "invalid UTF-8";
            state.Errors.Add(new LevelDataError(state.File, at.Path, state.Source.LineOf(reader.TokenStartIndex), problem));
            return Encoding.UTF8.GetString(raw);
        }
    }

    // Out of range is infinite, which every reader refuses as "not finite".
    private static double ParseNumber(ReadOnlySpan<byte> text)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) return value;
        return text.Length > 0 && text[0] == '-' ? double.NegativeInfinity : double.PositiveInfinity;
    }

    private static List<int> LineStarts(ReadOnlySpan<byte> utf8)
    {
        var starts = new List<int> { 0 };
        var offset = 0;
        while (true)
        {
            var i = utf8[offset..].IndexOf((byte)'\n');
            if (i < 0) break;
            offset += i + 1;
            starts.Add(offset);
        }
        return starts;
    }

    // The reader's message ends with its own position, which we report separately.
    private static string TrimPosition(string message)
    {
        var i = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (i > 0 ? message[..i] : message).TrimEnd();
    }
}
