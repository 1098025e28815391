using System.Text;
using Groundwork.Platform.Content;

namespace Groundwork.Platform.Tests.Content;

public class JsonTreeReaderTests
{
    // Small objects are searched along their list, large ones through a set: both find the repeat.
    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    public void A_repeated_key_is_reported_with_both_lines_whatever_the_object_size(int keys)
    {
        var json = new StringBuilder("{\n");
        for (var i = 0; i < keys; i++) json.Append($"  \"k{i}\": {i},\n");
        json.Append("  \"k1\": 99\n}");

        var ex = Assert.Throws<LevelDataException>(() => JsonTreeReader.Parse(Encoding.UTF8.GetBytes(json.ToString()), "t.json"));

        Assert.Equal($"t.json:{keys + 2}: $.k1: duplicate key 'k1' (first given on line 3)", Assert.Single(ex.Errors).ToString());
    }
}
