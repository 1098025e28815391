using System.Runtime.InteropServices;
using System.Text;

namespace Groundwork.Platform.Content;

/// <summary>
/// The elements of a long JSON array of plain numbers: each value and where its text starts in
/// the file (12 bytes a number, against an item of about a hundred). The line and the text as
/// written are found again from the file when a message needs them. Vectors are kept so too:
/// most arrays in level data are positions and rotations.
/// </summary>
internal sealed class NumberArray(List<double> values, List<int> starts, JsonSource source)
{
    public int Count => values.Count;

    public ReadOnlySpan<double> Values => CollectionsMarshal.AsSpan(values);

    /// <summary>Whether element <paramref name="index"/> was written without fraction or exponent.</summary>
    public bool IsInteger(int index) => source.NumberText(starts[index]).IndexOfAny(".eE"u8) < 0;

    public JsonItem Item(JsonItem array, int index)
    {
        var text = source.NumberText(starts[index]);
        return new JsonItem(JsonItemKind.Number, array, null, index, source.LineOf(starts[index]))
        {
            Number = values[index],
            NumberText = Encoding.UTF8.GetString(text),
            IsInteger = text.IndexOfAny(".eE"u8) < 0,
        };
    }

    public JsonItem[] Materialize(JsonItem array)
    {
        var items = new JsonItem[values.Count];
        for (var i = 0; i < items.Length; i++) items[i] = Item(array, i);
        return items;
    }
}

/// <summary>The bytes of a parsed file (the JSON from <paramref name="start"/>, after a byte-order mark) and where its lines start.</summary>
internal sealed class JsonSource(byte[] bytes, int start, List<int> lineStarts)
{
    public int LineOf(long offset)
    {
        var i = lineStarts.BinarySearch((int)offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    /// <summary>The number literal starting at <paramref name="start"/>.</summary>
    public ReadOnlySpan<byte> NumberText(int offset)
    {
        var text = bytes.AsSpan(start + offset);
        var length = 0;
        while (length < text.Length && IsNumberByte(text[length])) length++;
        return text[..length];
    }

    private static bool IsNumberByte(byte b) => b is (>= (byte)'0' and <= (byte)'9') or (byte)'-' or (byte)'+' or (byte)'.' or (byte)'e' or (byte)'E';
}
