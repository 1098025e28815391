namespace Groundwork.Platform.Content;

public enum JsonItemKind { Object, Array, String, Number, Bool, Null }

/// <summary>One named member of a JSON object, in file order.</summary>
public readonly record struct JsonMember(string Name, JsonItem Value);

/// <summary>
/// A parsed JSON value that remembers where it came from (its line and its JSON path), so every
/// level-data error can say where it is. Memory stays a small multiple of the file: the path is
/// made only when asked for (errors), and a long array of plain numbers keeps just the values and
/// where each was written (<see cref="NumberArray"/>), making an item per number only on demand.
/// </summary>
public sealed class JsonItem
{
    private static readonly IReadOnlyList<JsonItem> NoItems = [];
    private static readonly IReadOnlyList<JsonMember> NoMembers = [];

    private readonly JsonItem? _parent;
    private readonly string? _name;
    private readonly int _index;
    private string? _path;
    private string? _text;
    private object? _children;

    internal JsonItem(JsonItemKind kind, string path, int line)
    {
        Kind = kind;
        _path = path;
        Line = line;
    }

    /// <summary>A member (<paramref name="name"/>) or an element (<paramref name="index"/>) of <paramref name="parent"/>.</summary>
    internal JsonItem(JsonItemKind kind, JsonItem? parent, string? name, int index, int line)
    {
        Kind = kind;
        _parent = parent;
        _name = name;
        _index = index;
        if (parent is null) _path = "$";
        Line = line;
    }

    public JsonItemKind Kind { get; }

    /// <summary>JSON path from the document root, like <c>$.nodes[2].components[1].speed</c>.</summary>
    public string Path => _path ??= _name is not null ? MemberPath(_parent!.Path, _name) : IndexPath(_parent!.Path, _index);

    /// <summary>1-based line of the value's first character.</summary>
    public int Line { get; }

    public string? String
    {
        get => Kind == JsonItemKind.String ? _text : null;
        internal set => _text = value;
    }

    /// <summary>The number as written (for messages and exact integer parsing).</summary>
    public string? NumberText
    {
        get => Kind == JsonItemKind.Number ? _text : null;
        internal set => _text = value;
    }

    /// <summary>The number's value; infinite when the literal is out of range.</summary>
    public double Number { get; internal set; }

    /// <summary>True for a number written without fraction or exponent.</summary>
    public bool IsInteger { get; internal set; }

    public bool Bool { get; internal set; }

    public IReadOnlyList<JsonItem> Items
    {
        get => _children switch
        {
            IReadOnlyList<JsonItem> items => items,
            NumberArray numbers => (IReadOnlyList<JsonItem>)(_children = numbers.Materialize(this)),
            _ => NoItems,
        };
        internal set => _children = value;
    }

    public IReadOnlyList<JsonMember> Members
    {
        get => _children as IReadOnlyList<JsonMember> ?? NoMembers;
        internal set => _children = value;
    }

    /// <summary>An array of numbers only, kept compact: read its values without an item per number.</summary>
    internal NumberArray? Numbers => _children as NumberArray;

    internal int ItemCount => _children is NumberArray numbers ? numbers.Count : Items.Count;

    /// <summary>Element <paramref name="index"/>; for a compact array made just for this call (an error).</summary>
    internal JsonItem ItemAt(int index) => _children is NumberArray numbers ? numbers.Item(this, index) : Items[index];

    internal void SetNumbers(NumberArray numbers) => _children = numbers;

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
        JsonItemKind.Array => $"an array of {ItemCount}",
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
