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
        var root = Parse(utf8, file, errors);
        errors.ThrowIfAny();
        return root!;
    }

    /// <summary>Parses into <paramref name="errors"/>; returns null when the JSON is malformed.</summary>
    internal static JsonItem? Parse(ReadOnlySpan<byte> utf8, string file, LevelErrors errors)
    {
        if (utf8.StartsWith(Encoding.UTF8.Preamble)) utf8 = utf8[3..];
        var lines = LineStarts(utf8);
        var state = new ParseState(file, errors, lines);
        if (utf8.Trim(" \t\r\n"u8).IsEmpty)
        {
            errors.Add(new LevelDataError(file, "$", 1, "the file is empty; expected a JSON object"));
            return null;
        }
        var reader = new Utf8JsonReader(utf8, Options);
        try
        {
            reader.Read();
            var root = ReadValue(ref reader, "$", state);
            if (reader.Read())
            {
                errors.Add(new LevelDataError(file, "$", LineOf(lines, reader.TokenStartIndex), "unexpected content after the end of the JSON document"));
                return null;
            }
            return root;
        }
        catch (JsonException ex)
        {
            var line = (int)(ex.LineNumber ?? 0) + 1;
            errors.Add(new LevelDataError(file, state.CurrentPath, line, "malformed JSON: " + TrimPosition(ex.Message)));
            return null;
        }
    }

    private sealed class ParseState(string file, LevelErrors errors, List<int> lines)
    {
        public readonly string File = file;
        public readonly LevelErrors Errors = errors;
        public readonly List<int> Lines = lines;
        public string CurrentPath = "$";
    }

    private static JsonItem ReadValue(ref Utf8JsonReader reader, string path, ParseState state)
    {
        state.CurrentPath = path;
        var line = LineOf(state.Lines, reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                return ReadObject(ref reader, path, line, state);
            case JsonTokenType.StartArray:
                return ReadArray(ref reader, path, line, state);
            case JsonTokenType.String:
                return new JsonItem(JsonItemKind.String, path, line) { String = ReadString(ref reader, path, line, state) };
            case JsonTokenType.Number:
                return ReadNumber(ref reader, path, line);
            case JsonTokenType.True:
            case JsonTokenType.False:
                return new JsonItem(JsonItemKind.Bool, path, line) { Bool = reader.TokenType == JsonTokenType.True };
            case JsonTokenType.Null:
                return new JsonItem(JsonItemKind.Null, path, line);
            default:
                throw new JsonException($"unexpected token {reader.TokenType}", path, line - 1, null);
        }
    }

    private static JsonItem ReadObject(ref Utf8JsonReader reader, string path, int line, ParseState state)
    {
        var members = new List<JsonMember>();
        var firstLine = new Dictionary<string, int>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var nameLine = LineOf(state.Lines, reader.TokenStartIndex);
            var name = ReadString(ref reader, path, nameLine, state);
            var childPath = JsonItem.MemberPath(path, name);
            reader.Read();
            var value = ReadValue(ref reader, childPath, state);
            state.CurrentPath = path;
            if (firstLine.TryGetValue(name, out var first))
                state.Errors.Add(new LevelDataError(state.File, childPath, nameLine, $"duplicate key '{name}' (first given on line {first})"));
            else
            {
                firstLine[name] = nameLine;
                members.Add(new JsonMember(name, value));
            }
        }
        return new JsonItem(JsonItemKind.Object, path, line) { Members = members };
    }

    private static JsonItem ReadArray(ref Utf8JsonReader reader, string path, int line, ParseState state)
    {
        var items = new List<JsonItem>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            items.Add(ReadValue(ref reader, JsonItem.IndexPath(path, items.Count), state));
            state.CurrentPath = path;
        }
        return new JsonItem(JsonItemKind.Array, path, line) { Items = items };
    }

    // The reader leaves strings unchecked until they are decoded; a bad one is reported where it
    // is and read with replacement characters, so the rest of the file is still checked.
    private static string ReadString(ref Utf8JsonReader reader, string path, int line, ParseState state)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            var raw = reader.ValueSpan; // one span: the whole file is in memory
            var problem = Utf8.IsValid(raw) ? "invalid \\u escape (half of a surrogate pair)" : "invalid UTF-8";
            state.Errors.Add(new LevelDataError(state.File, path, line, problem));
            return Encoding.UTF8.GetString(raw);
        }
    }

    private static JsonItem ReadNumber(ref Utf8JsonReader reader, string path, int line)
    {
        var text = Encoding.UTF8.GetString(reader.ValueSpan);
        var isInteger = text.AsSpan().IndexOfAny('.', 'e', 'E') < 0;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            value = text.StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;
        return new JsonItem(JsonItemKind.Number, path, line) { NumberText = text, Number = value, IsInteger = isInteger };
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

    private static int LineOf(List<int> starts, long offset)
    {
        var i = starts.BinarySearch((int)offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    // The reader's message ends with its own position, which we report separately.
    private static string TrimPosition(string message)
    {
        var i = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (i > 0 ? message[..i] : message).TrimEnd();
    }
}
