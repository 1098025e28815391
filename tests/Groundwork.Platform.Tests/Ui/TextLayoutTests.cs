using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Tests.Ui;

public class TextLayoutTests
{
    /// <summary>Every glyph is half the font size wide: at size 20 a char is 10 units.</summary>
    private sealed class Mono : IGlyphMetrics
    {
        public float Advance(int codepoint, float fontSize) => fontSize * 0.5f;
    }

    [Theory]
    [InlineData("Level 3", 1000f, true, new[] { "Level 3" })]
    [InlineData("dig the trench", 100f, true, new[] { "dig the", "trench" })]
    [InlineData("dig the trench", 100f, false, new[] { "dig the trench" })]
    [InlineData("one\ntwo", 1000f, true, new[] { "one", "two" })]
    [InlineData("a\n\nb", 1000f, true, new[] { "a", "", "b" })]
    [InlineData("excavators", 40f, true, new[] { "exca", "vato", "rs" })] // a word longer than the line
    [InlineData("ab  cd", 30f, true, new[] { "ab", "cd" })] // spaces at a wrap are dropped
    [InlineData("", 100f, true, new[] { "" })]
    // Groups apart by two spaces or more stay whole where a wrap between them still fills half the line.
    [InlineData("A / D swing   SPACE drop", 200f, true, new[] { "A / D swing", "SPACE drop" })]
    [InlineData("W / S  boom    Q / E look around", 200f, true, new[] { "W / S  boom", "Q / E look around" })]
    [InlineData("go  left then right", 160f, true, new[] { "go  left then", "right" })] // too early: the last space
    [InlineData("I / K  arm      SPACE  drop", 180f, true, new[] { "I / K  arm", "SPACE  drop" })] // the widest run
    public void Lines_break_at_newlines_and_wrap_at_spaces(string text, float width, bool wrap, string[] expected)
    {
        var lines = new List<TextLine>();
        TextLayout.Break(text, 20f, width, wrap, new Mono(), lines);
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
        Assert.All(lines, l => Assert.True(!wrap || l.Width <= width || l.Length == 1, $"'{text.Substring(l.Start, l.Length)}' is {l.Width} wide"));
    }

    [Fact]
    public void Line_width_leaves_out_trailing_spaces()
    {
        var lines = new List<TextLine>();
        TextLayout.Break("75%  ", 20f, 1000f, true, new Mono(), lines);
        Assert.Equal(30f, Assert.Single(lines).Width);
    }
}
