/*
 * Checks how UI values are read from text and kept in range: colours from hex, sprites from kind
 * names, and the image fill amount. Bad text must raise a FormatException that tells the reader
 * which forms are accepted.
 */
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Tests.Ui;

public class UiValueTests
{
    /// <summary>
    /// Six digits give full alpha, a fourth pair sets it, and the # is optional. For example 80 is
    /// 128, so 128 / 255.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("00000080", 0f, 0f, 0f, 128 / 255f)]
    [InlineData("#ffffff", 1f, 1f, 1f, 1f)]
    public void Colour_parses_from_hex(string text, float r, float g, float b, float a) =>
        Assert.Equal(new UiColor(r, g, b, a), UiColor.Parse(text));

    [Theory]
    [InlineData("#FF80")]
    [InlineData("#GG8000")]
    [InlineData("red")]
    [InlineData("")]
    public void Bad_colour_text_names_the_expected_form(string text)
    {
        var ex = Assert.Throws<FormatException>(() => UiColor.Parse(text));
        Assert.Contains("#RRGGBB", ex.Message);
    }

    [Theory]
    [InlineData("lock", SpriteKind.Lock)]
    [InlineData("RoundedPanel", SpriteKind.RoundedPanel)]
    public void Sprite_parses_by_kind_name(string text, SpriteKind kind) => Assert.Equal(kind, Sprite.Parse(text).kind);

    /// <summary>
    /// A number must be refused too, although plain enum parsing would accept it.
    /// </summary>
    [Theory]
    [InlineData("Picture")] // needs bytes, not a name
    [InlineData("padlock")]
    [InlineData("3")]
    public void Unknown_sprite_name_lists_the_names(string text)
    {
        var ex = Assert.Throws<FormatException>(() => Sprite.Parse(text));
        Assert.Contains("RoundedPanel", ex.Message);
    }

    /// <summary>
    /// NaN needs its own handling, since an ordinary clamp lets it through.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_within_zero_and_one(float set, float expected) =>
        Assert.Equal(expected, new Image { fillAmount = set }.fillAmount);
}
