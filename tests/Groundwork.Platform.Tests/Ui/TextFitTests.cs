using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Tests.Ui;

public class TextFitTests
{
    /// <summary>Every glyph is half the font size wide: at size 20 a char is 10 units.</summary>
    private sealed class Mono : IGlyphMetrics
    {
        public float Advance(int codepoint, float fontSize) => fontSize * 0.5f;
    }

    // Size 20 draws lines 23 high (1.15 × 20) and 10 per char.
    [Theory]
    [InlineData("dig the trench", 200f, 30f, true, 20f, true)] // one line fits as asked
    [InlineData("dig the trench", 100f, 50f, true, 20f, true)] // two lines of 7 fit in 100 × 46
    [InlineData("dig the trench", 100f, 30f, true, 0f, true)] // two lines do not fit 30 high: shrinks to one line
    [InlineData("excavators", 80f, 30f, true, 0f, true)] // a long word shrinks rather than breaks
    [InlineData("excavators", 40f, 30f, true, 12f, false)] // even at the smallest size it breaks: reported
    [InlineData("GROUNDWORK", 80f, 30f, false, 0f, true)] // one line that may not wrap shrinks to the width
    public void Text_shrinks_until_every_word_fits_its_box(string s, float width, float height, bool wrap, float expectedSize, bool expectFits)
    {
        var text = new Text { text = s, wrap = wrap };
        var lines = new List<TextLine>();
        var size = TextFit.Fit(text, 20f, width, height, new Mono(), lines, out var fits);
        Assert.Equal(expectFits, fits);
        if (expectedSize > 0f) Assert.Equal(expectedSize, size, 3);
        else Assert.InRange(size, 20f * TextFit.MinimumScale, 19.99f);
        if (!fits) return;
        Assert.All(lines, l => Assert.True(l.Width <= width + 0.5f, $"a line {l.Width} wide in {width}"));
        Assert.True(TextFit.LineHeight(size, 1f) * lines.Count <= height + 0.5f);
    }
}
