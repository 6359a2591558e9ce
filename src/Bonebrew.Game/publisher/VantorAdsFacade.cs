/*
 * Forwards each interface call straight to a static method of VantorAds, passing arguments and
 * results through unchanged. It keeps no fields, so instances are interchangeable.
 */
namespace VantorSpace;

/// <summary>What the facade <see cref="Vantor"/> reaches the ads manager through.</summary>
public sealed class VantorAdsFacade : IVantorAds
{
    public void Init() => VantorAds.Init();

    public bool InterstitialAvailable(string placement) => VantorAds.InterstitialAvailable(placement);

    /// <summary>
    /// A null callback is accepted and handed on without a check, whereas ShowRewarded declares its
    /// callback non-null.
    /// </summary>
    public bool ShowInterstitial(string placement, Action? callback) => VantorAds.ShowInterstitial(placement, callback);

    public bool RewardedAvailable(string placement) => VantorAds.RewardedAvailable(placement);

    public void ShowRewarded(string placement, Action<bool> callback) => VantorAds.ShowRewarded(placement, callback);

    public void ShowBanner() => VantorAds.ShowBanner();

    public void HideBanner() => VantorAds.HideBanner();

    public void StopBannerAutoRefresh() => VantorAds.StopBannerAutoRefresh();

    public void StartBannerAutoRefresh() => VantorAds.StartBannerAutoRefresh();
}
