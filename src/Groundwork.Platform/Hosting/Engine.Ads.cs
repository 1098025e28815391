using Groundwork.Platform.Ads;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Services;

namespace Groundwork.Platform.Hosting;

// The ad stand-ins, analytics and the application's identity. Created on first use.
public sealed partial class Engine : IAdHost
{
    private MobileAds? _ads;
    private VideoAdsService? _videoAds;
    private IAnalytics? _analytics;
    private AdsDriver? _adsDriver;
    private FullScreenPacing? _adPacing;

    /// <summary>Settings of the ad stand-ins; set before the first ad is requested.</summary>
    public AdsSettings AdsSettings { get; set; } = new();

    /// <summary>What the ad stand-ins serve.</summary>
    public AdInventory AdInventory { get; set; } = AdInventory.Empty;

    public ApplicationInfo Application { get; set; } = ApplicationInfo.Default;

    /// <summary>The mobile-ads plug-in stand-in.</summary>
    public MobileAds Ads
    {
        get
        {
            if (_ads is null)
            {
                _ads = new MobileAds(this) { OpenAddress = address => UrlOpener.Open(address) };
                AdsDriverComponent().Ads = _ads;
            }
            return _ads;
        }
    }

    /// <summary>The video-ads service stand-in.</summary>
    public VideoAdsService VideoAds
    {
        get
        {
            if (_videoAds is null)
            {
                _videoAds = new VideoAdsService(this);
                AdsDriverComponent().Video = _videoAds;
            }
            return _videoAds;
        }
    }

    /// <summary>The frequency cap every full-screen ad shares (the stand-ins and the game's own), on its clock of play.</summary>
    public FullScreenPacing AdPacing
    {
        get
        {
            if (_adPacing is not null) return _adPacing;
            _adPacing = new FullScreenPacing(this);
            // Its clock of play runs on the ads' driver, which a game showing only its own ads needs too.
            AdsDriverComponent();
            return _adPacing;
        }
    }

    /// <summary>The analytics service (in memory unless the host sets a stored one).</summary>
    public IAnalytics Analytics
    {
        get => _analytics ??= new MemoryAnalytics(Log);
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A full-screen ad or video covers the game; input goes to it, not to the game.</summary>
    public bool IsAdOverlayOpen => (_ads?.IsFullScreenOpen ?? false) || (_videoAds?.IsShowing ?? false);

    private AdsDriver AdsDriverComponent()
    {
        if (_adsDriver is { IsDestroyed: false }) return _adsDriver;
        var node = new Node(AdsDriver.NodeName);
        _adsDriver = node.AddComponent<AdsDriver>();
        _adsDriver.Ads = _ads;
        _adsDriver.Video = _videoAds;
        Scenes.PersistentScene.Add(node);
        // Ads can cover the game from now on: while one does, the game's controls read nothing.
        Input.GameInputBlocked ??= () => IsAdOverlayOpen;
        return _adsDriver;
    }
}
