using Groundwork.Platform.Scene;

namespace Groundwork.Game.Promo;

/// <summary>Two button handlers that drive the promotion interstitial by hand.</summary>
public sealed class TestPromo : Component
{
    public void btnTavroShowAds() => Engine?.Scenes.FindObjectOfType<CrossPromo>()?.showTavroAds();

    public void btnTavroRequestAds() => Engine?.Scenes.FindObjectOfType<CrossPromo>()?.requestTavroAds();
}
