/*
 * Checks the pixel rectangles AdLayout.Place gives for a size, an anchor, a screen and a density.
 * Here y grows downwards, so Top is 0 and Bottom on a 720-high screen is 720 - 50 = 670.
 */
using Groundwork.Platform.Ads;

namespace Groundwork.Platform.Tests.Ads;

public class AdLayoutTests
{
    [Theory]
    [InlineData(AdPosition.Top, 480, 0)]
    [InlineData(AdPosition.Bottom, 480, 670)]
    [InlineData(AdPosition.TopLeft, 0, 0)]
    [InlineData(AdPosition.TopRight, 960, 0)]
    [InlineData(AdPosition.BottomLeft, 0, 670)]
    [InlineData(AdPosition.BottomRight, 960, 670)]
    [InlineData(AdPosition.Center, 480, 335)]
    public void A_standard_banner_sits_at_its_anchor(AdPosition position, float x, float y)
    {
        Assert.Equal(new ScreenRect(x, y, 320, 50), AdLayout.Place(AdSize.Banner, position, 1280, 720));
    }

    /// <summary>
    /// The height follows the screen height in points, that is pixels divided by density, and is
    /// then turned back into pixels.
    /// </summary>
    [Theory]
    [InlineData(1280, 400, 1, 32)]
    [InlineData(1280, 720, 1, 50)]
    [InlineData(1920, 1080, 1, 90)]
    [InlineData(1920, 1080, 2, 100)] // 540 points high: 50 points, 100 pixels
    public void A_full_width_banner_takes_the_width_and_a_height_from_the_screen_height(float w, float h, float density, float height)
    {
        var rect = AdLayout.Place(AdSize.SmartBanner, AdPosition.Bottom, w, h, density);
        Assert.Equal(new ScreenRect(0, h - height, w, height), rect);
    }

    [Fact]
    public void Sizes_scale_with_density()
    {
        // 1456 by 180 pixels is a 728 by 90 leaderboard at density 2.
        Assert.Equal(new ScreenRect(0, 0, 1456, 180), AdLayout.Place(AdSize.Leaderboard, AdPosition.TopLeft, 1920, 1080, 2));
    }
}
