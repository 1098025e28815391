using Groundwork.Platform.Ads;

namespace Groundwork.Platform.Tests.Ads;

public class ShippedInventoryTests
{
    private static string ContentFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Groundwork.sln"))) return Path.Combine(dir.FullName, "content", relative);
        throw new DirectoryNotFoundException("no Groundwork.sln above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_shipped_inventory_reads_and_serves_the_development_video_game()
    {
        var inventory = AdInventoryReader.Load(ContentFile("ads/inventory.json"));
        Assert.True(inventory.AcceptsVideoGameId(new AdsSettings().DevelopmentVideoGameId));
        Assert.Contains(inventory.VideoPlacements, p => p.Key == "video" && p.Value.SkipAfterSeconds is not null);
        Assert.Contains(inventory.VideoPlacements, p => p.Key == "rewardedVideo" && p.Value.SkipAfterSeconds is null);
        foreach (var format in Enum.GetValues<AdFormat>())
            Assert.Contains(inventory.Units.Values, u => u.Format == format);
    }
}
