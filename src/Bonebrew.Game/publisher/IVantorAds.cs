namespace VantorSpace;

/// <summary>What the facade asks of the ads manager.</summary>
public interface IVantorAds
{
    /// <summary>Called once by the manager's start-up, after the configuration is known and before the layer reports itself initialised.</summary>
    void Init();

    bool InterstitialAvailable(string placement);

    bool ShowInterstitial(string placement, Action? callback);

    bool RewardedAvailable(string placement);

    void ShowRewarded(string placement, Action<bool> callback);

    void ShowBanner();

    void HideBanner();

    void StopBannerAutoRefresh();

    void StartBannerAutoRefresh();
}
