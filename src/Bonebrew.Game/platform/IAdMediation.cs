using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.Platform;

/// <summary>
/// The ad mediation SDK: it is given a key, initialises, loads and shows interstitials and rewarded
/// ads by ad unit and placement, and runs a bottom banner. Everything it has to say arrives through
/// <see cref="Reported"/>, always on the main thread (inside a frame).
/// </summary>
public interface IAdMediation
{
    /// <summary>Raised once when the SDK has initialised.</summary>
    event Action? Initialized;

    /// <summary>Every ad event: loaded, load failed, display failed, displayed, reward received, hidden, revenue paid.</summary>
    event Action<AdMediationReport>? Reported;

    bool IsInitialized { get; }

    void SetSdkKey(string key);

    void Initialize();

    void LoadInterstitial(string adUnit);

    bool IsInterstitialReady(string adUnit);

    void ShowInterstitial(string adUnit, string placement);

    void LoadRewarded(string adUnit);

    bool IsRewardedReady(string adUnit);

    void ShowRewarded(string adUnit, string placement);

    void CreateBanner(string adUnit);

    void SetBannerBackgroundColor(string adUnit, Color color);

    void ShowBanner(string adUnit);

    void HideBanner(string adUnit);

    void StopBannerAutoRefresh(string adUnit);

    void StartBannerAutoRefresh(string adUnit);

    void ShowMediationDebugger();

    IReadOnlyList<MediatedNetwork> GetAvailableMediatedNetworks();
}
