namespace Groundwork.Platform.Ads;

/// <summary>
/// Everything the ad stand-ins can serve: ad units by id, the game ids the video-ads service
/// accepts, its placements, and the frequency cap on full-screen ads. Read from content/ads/inventory.json by <see cref="AdInventoryReader"/>.
/// </summary>
public sealed class AdInventory
{
    public const double StandardLatency = 0.5;

    public static readonly AdInventory Empty = new(
        StandardLatency,
        new Dictionary<string, AdCreative>(),
        new Dictionary<string, AdUnitEntry>(),
        [],
        new Dictionary<string, VideoPlacementEntry>());

    public AdInventory(
        double defaultLatency,
        IReadOnlyDictionary<string, AdCreative> creatives,
        IReadOnlyDictionary<string, AdUnitEntry> units,
        IReadOnlyList<string> videoGameIds,
        IReadOnlyDictionary<string, VideoPlacementEntry> videoPlacements,
        FrequencyCap? frequencyCap = null)
    {
        FrequencyCap = frequencyCap ?? FrequencyCap.Default;
        DefaultLatency = defaultLatency;
        Creatives = creatives;
        Units = units;
        VideoGameIds = videoGameIds;
        VideoPlacements = videoPlacements;
    }

    public double DefaultLatency { get; }
    public IReadOnlyDictionary<string, AdCreative> Creatives { get; }
    public IReadOnlyDictionary<string, AdUnitEntry> Units { get; }
    public IReadOnlyList<string> VideoGameIds { get; }
    public IReadOnlyDictionary<string, VideoPlacementEntry> VideoPlacements { get; }

    /// <summary>How often the full-screen stand-ins may fill (<see cref="FrequencyCap.Default"/> unless the file says).</summary>
    public FrequencyCap FrequencyCap { get; }

    public AdUnitEntry? FindUnit(string unitId) => Units.GetValueOrDefault(unitId);

    public bool AcceptsVideoGameId(string gameId)
    {
        foreach (var id in VideoGameIds)
            if (id == gameId) return true;
        return false;
    }
}
