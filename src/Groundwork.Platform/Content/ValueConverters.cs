namespace Groundwork.Platform.Content;

/// <summary>
/// Reads a level-data value of one field type. Throw <see cref="FormatException"/> whose
/// message says what was expected; the reader adds the file and the JSON path.
/// </summary>
public delegate object? ValueConverter(JsonItem value);

/// <summary>Converters for field types the reader does not know (colours, assets, ...), keyed by type.</summary>
public sealed class ValueConverters
{
    private readonly Dictionary<Type, ValueConverter> _byType = [];

    public void Add(Type type, ValueConverter converter) => _byType[type] = converter;

    public void Add<T>(Func<JsonItem, T> converter) => _byType[typeof(T)] = v => converter(v);

    public bool TryGet(Type type, out ValueConverter converter) => _byType.TryGetValue(type, out converter!);
}
