/*
 * Checks how the JSON reader handles arrays of 40 numbers spread over several lines. Value writes
 * one element as text and LongArray joins the elements, so a test can work out the expected text,
 * value, line and path from the index alone. The tests look first at the raw JSON tree, then at
 * component fields filled by a scene load, and last at the error a load reports for one bad
 * element.
 */
using System.Globalization;
using System.Text;
using Groundwork.Platform.Content;

namespace Groundwork.Platform.Tests.Content;

/// <summary>
/// Long arrays of numbers (terrain heights) are kept compact by the reader; they must read, and
/// fail, exactly as the short ones do: same values, same texts, same lines and paths.
/// </summary>
public class LongNumberArrayTests
{
    private const int Count = 40;

    // Element i of a long array, written as designers do: mixed forms, 8 a line.
    private static string Value(int i) => (i % 4) switch
    {
        0 => i.ToString(CultureInfo.InvariantCulture),
        1 => "-" + i + ".5",
        2 => i + "e-1",
        _ => "0.00" + i,
    };

    private static string LongArray(Func<int, string> value)
    {
        var text = new StringBuilder("[\n");
        // The last-element test has to come first: element 39 also satisfies i % 8 == 7 and would
        // otherwise leave a comma before the closing bracket.
        for (var i = 0; i < Count; i++) text.Append(value(i)).Append(i == Count - 1 ? "\n" : i % 8 == 7 ? ",\n" : ", ");
        return text.Append(']').ToString();
    }

    [Fact]
    public void Each_element_keeps_its_value_its_text_its_line_and_its_path()
    {
        var root = JsonTreeReader.Parse(Encoding.UTF8.GetBytes("{ \"h\": " + LongArray(Value) + " }"), "t.json");

        var items = root.Get("h")!.Items;
        Assert.Equal(Count, items.Count);
        for (var i = 0; i < Count; i++)
        {
            Assert.Equal(Value(i), items[i].NumberText);
            Assert.Equal(double.Parse(Value(i), CultureInfo.InvariantCulture), items[i].Number);
            // Only the first of the four forms counts as an integer: 4 does, while -5.5, 6e-1 and
            // 0.007 do not.
            Assert.Equal(i % 4 == 0, items[i].IsInteger);
            Assert.Equal(2 + i / 8, items[i].Line);
            Assert.Equal($"$.h[{i}]", items[i].Path);
        }
    }

    [Fact]
    public void Float_double_and_int_fields_read_every_element()
    {
        var ints = LongArray(i => (i * 7 - 100).ToString(CultureInfo.InvariantCulture));
        using var content = new ContentFolder().Scene("T", $$"""
            { "nodes": [ { "name": "A", "components": [ { "type": "LdCrane",
              "heights": {{LongArray(Value)}}, "samples": {{LongArray(Value)}}, "steps": {{ints}} } ] } ] }
            """);

        var crane = content.Load("T")[0].GetComponent<LdCrane>()!;

        var expected = Enumerable.Range(0, Count).Select(i => double.Parse(Value(i), CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(expected.Select(d => (float)d), crane.heights);
        Assert.Equal(expected, crane.samples);
        Assert.Equal(Enumerable.Range(0, Count).Select(i => i * 7 - 100), crane.steps);
    }

    // field, index of the bad element, its text, the message.
    [Theory]
    [InlineData("heights", 37, "1e39", "expected a finite number, got the number 1e39")]
    [InlineData("samples", 33, "-1e400", "expected a finite number, got the number -1e400")]
    [InlineData("steps", 33, "2.5", "expected a whole number (int), got the number 2.5")]
    [InlineData("steps", 39, "3000000000", "expected a whole number in -2147483648..2147483647 (int), got the number 3000000000")]
    [InlineData("heights", 35, "\"x\"", "expected a number, got the string \"x\"")]
    public void A_bad_element_is_reported_at_its_own_line_and_index(string field, int index, string bad, string message)
    {
        // The other elements are plain whole numbers, which suit float, double and int fields
        // alike, so the bad one gives the only error. 1e39 is too big for a float (about 3.4e38 at
        // most) though a double could hold it; -1e400 is beyond a double too.
        var array = LongArray(i => i == index ? bad : i.ToString(CultureInfo.InvariantCulture));
        using var content = new ContentFolder().Scene("T", $$"""{ "nodes": [ { "name": "A", "components": [ { "type": "LdCrane", "{{field}}": {{array}} } ] } ] }""");

        var error = Assert.Single(content.Errors("T"));

        Assert.Equal($"scenes/T.scene.json:{2 + index / 8}: $.nodes[0].components[0].{field}[{index}]: {message}", error.ToString());
    }
}
