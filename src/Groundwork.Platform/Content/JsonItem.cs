namespace Groundwork.Platform.Content;

public enum JsonItemKind { Object, Array, String, Number, Bool, Null }

/// <summary>One named member of a JSON object, in file order.</summary>
public readonly record struct JsonMember(string Name, JsonItem Value);

/// <summary>
/// A parsed JSON value that remembers where it came from (its line and its JSON path), so every
/// level-data error can say where it is.
/// </summary>
public sealed class JsonItem
{
    private static readonly IReadOnlyList<JsonItem> NoItems = [];
    private static readonly IReadOnlyList<JsonMember> NoMembers = [];

    internal JsonItem(JsonItemKind kind, string path, int line)
    {
        Kind = kind;
        Path = path;
        Line = line;
    }

    public JsonItemKind Kind { get; }

    /// <summary>JSON path from the document root, like <c>$.nodes[2].components[1].speed</c>.</summary>
    public string Path { get; }

    /// <summary>1-based line of the value's first character.</summary>
    public int Line { get; }

    public string? String { get; internal set; }

    /// <summary>The number as written (for messages and exact integer parsing).</summary>
    public string? NumberText { get; internal set; }

    /// <summary>The number's value; infinite when the literal is out of range.</summary>
    public double Number { get; internal set; }

    /// <summary>True for a number written without fraction or exponent.</summary>
    public bool IsInteger { get; internal set; }

    public bool Bool { get; internal set; }

    public IReadOnlyList<JsonItem> Items { get; internal set; } = NoItems;
    public IReadOnlyList<JsonMember> Members { get; internal set; } = NoMembers;

    public bool TryGet(string name, out JsonItem value)
    {
        foreach (var m in Members)
            if (m.Name == name)
            {
                value = m.Value;
                return true;
            }
        value = null!;
        return false;
    }

    public JsonItem? Get(string name) => TryGet(name, out var v) ? v : null;

    /// <summary>A short description for "got ..." in messages.</summary>
    public string Describe() => Kind switch
    {
        JsonItemKind.Object => "an object",
        JsonItemKind.Array => $"an array of {Items.Count}",
        JsonItemKind.String => $"the string \"{Shorten(String!)}\"",
        JsonItemKind.Number => $"the number {NumberText}",
        JsonItemKind.Bool => Bool ? "true" : "false",
        _ => "null",
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    /// <summary>Path of a member of this object.</summary>
    public static string MemberPath(string parent, string name)
    {
        var plain = name.Length > 0 && (char.IsAsciiLetter(name[0]) || name[0] == '_');
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') { plain = false; break; }
        return plain ? parent + "." + name : parent + "['" + name.Replace("'", "\\'") + "']";
    }

    public static string IndexPath(string parent, int index) => parent + "[" + index + "]";

    public override string ToString() => $"{Path} (line {Line}): {Describe()}";
}
