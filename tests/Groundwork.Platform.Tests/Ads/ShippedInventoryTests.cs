/*
 * Reads the inventory file from the repository's content and checks that it supports what the
 * platform's default settings and ad formats ask of it: a known video game id, a skippable and an
 * unskippable placement, and units to load.
 */
using Groundwork.Platform.Ads;
using Groundwork.TestSupport;

namespace Groundwork.Platform.Tests.Ads;

public class ShippedInventoryTests
{

    [Fact]
    public void The_shipped_inventory_reads_and_serves_the_development_video_game()
    {
        var inventory = AdInventoryReader.Load(RepositoryPaths.ContentFile("ads/inventory.json"));
        Assert.True(inventory.AcceptsVideoGameId(new AdsSettings().DevelopmentVideoGameId));
        Assert.Contains(inventory.VideoPlacements, p => p.Key == "video" && p.Value.SkipAfterSeconds is not null);
        Assert.Contains(inventory.VideoPlacements, p => p.Key == "rewardedVideo" && p.Value.SkipAfterSeconds is null);
        // Goes over the enum itself, so a newly added format fails here until the inventory has a
        // unit for it.
        foreach (var format in Enum.GetValues<AdFormat>())
            Assert.Contains(inventory.Units.Values, u => u.Format == format);
    }
}
