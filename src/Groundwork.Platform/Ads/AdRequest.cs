namespace Groundwork.Platform.Ads;

/// <summary>
/// What a load asks for. The game sends plain requests; keywords and test devices exist so a
/// request can say what it targets, and the stand-in serves every request from its inventory.
/// </summary>
public sealed class AdRequest
{
    public static readonly AdRequest Plain = new([], []);

    private AdRequest(IReadOnlyList<string> keywords, IReadOnlyList<string> testDevices)
    {
        Keywords = keywords;
        TestDevices = testDevices;
    }

    public IReadOnlyList<string> Keywords { get; }
    public IReadOnlyList<string> TestDevices { get; }

    public bool IsPlain => Keywords.Count == 0 && TestDevices.Count == 0;

    public sealed class Builder
    {
        private readonly List<string> _keywords = [];
        private readonly List<string> _testDevices = [];

        public Builder AddKeyword(string keyword)
        {
            _keywords.Add(keyword);
            return this;
        }

        public Builder AddTestDevice(string deviceId)
        {
            _testDevices.Add(deviceId);
            return this;
        }

        public AdRequest Build() => _keywords.Count == 0 && _testDevices.Count == 0 ? Plain : new AdRequest([.. _keywords], [.. _testDevices]);
    }
}
