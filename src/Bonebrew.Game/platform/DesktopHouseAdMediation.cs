using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.Platform;

/// <summary>
/// The desktop's ad mediation: no network, only our own "house ads". A load is answered after a
/// short real-time delay; a shown ad is a full-screen card in the game window (a game tip or one
/// of our units, the word "Advertisement", a countdown, then a close button), and the card reports
/// displayed, revenue (none: house ads earn nothing), reward (rewarded ads, when the countdown ends)
/// and hidden in the order a network would. The banner is a strip along the bottom edge.
/// </summary>
public sealed class DesktopHouseAdMediation : IAdMediation
{
    public const string NetworkName = "House";

    private HouseAdCard? _card;

    /// <param name="autoClose">Press the close button as soon as it appears (the built-in driver's way).</param>
    public DesktopHouseAdMediation(bool autoClose = false) => AutoClose = autoClose;

    public event Action? Initialized;

    public event Action<AdMediationReport>? Reported;

    public bool AutoClose { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Real seconds a load takes.</summary>
    public float loadDelaySeconds = 1.5f;

    /// <summary>Real seconds before an interstitial's close button appears.</summary>
    public float interstitialSeconds = 3f;

    /// <summary>Real seconds a rewarded ad runs before its reward and close button.</summary>
    public float rewardedSeconds = 5f;

    /// <summary>Ads shown so far by kind, for the run report.</summary>
    public int InterstitialsShown { get; private set; }

    public int RewardedShown { get; private set; }

    /// <summary>The card object, built on first use; it survives scene loads.</summary>
    public HouseAdCard Card
    {
        get
        {
            if (_card is not { IsDestroyed: false })
            {
                _card = HouseAdCard.Build(this);
            }

            return _card;
        }
    }

    public void SetSdkKey(string key)
    {
        // A house ad needs no key; the key is only checked for its form, as the real SDK would.
        if (key.Length != 86)
        {
            Log.Warning("Ads: the mediation key in the publisher settings is not 86 characters long.");
        }
    }

    public void Initialize()
    {
        IsInitialized = true;
        Initialized?.Invoke();
    }

    public void LoadInterstitial(string adUnit) => Card.BeginLoad(AdFormat.Interstitial, adUnit);

    public bool IsInterstitialReady(string adUnit) => Card.IsReady(AdFormat.Interstitial);

    public void ShowInterstitial(string adUnit, string placement)
    {
        InterstitialsShown++;
        Card.Show(AdFormat.Interstitial, adUnit, placement, interstitialSeconds);
    }

    public void LoadRewarded(string adUnit) => Card.BeginLoad(AdFormat.Rewarded, adUnit);

    public bool IsRewardedReady(string adUnit) => Card.IsReady(AdFormat.Rewarded);

    public void ShowRewarded(string adUnit, string placement)
    {
        RewardedShown++;
        Card.Show(AdFormat.Rewarded, adUnit, placement, rewardedSeconds);
    }

    public void CreateBanner(string adUnit) => _ = Card;

    public void SetBannerBackgroundColor(string adUnit, Color color) => Card.SetBannerColor(color);

    public void ShowBanner(string adUnit) => Card.ToggleBanner(true);

    public void HideBanner(string adUnit) => Card.ToggleBanner(false);

    public void StopBannerAutoRefresh(string adUnit)
    {
    }

    public void StartBannerAutoRefresh(string adUnit)
    {
    }

    public void ShowMediationDebugger() => Log.Info("Ads: house ads only; mediated networks: " + NetworkName + ".");

    public IReadOnlyList<MediatedNetwork> GetAvailableMediatedNetworks() => [new MediatedNetwork(NetworkName, "1.0", "1.0")];

    internal void Report(MediationEvent kind, AdFormat format, string adUnit, string placement)
    {
        var waterfall = new AdWaterfallInfo("house", (long)(loadDelaySeconds * 1000), [new AdNetworkResponse(NetworkName, kind == MediationEvent.LoadFailed ? "FAILED_TO_LOAD" : "AD_LOADED", (long)(loadDelaySeconds * 1000))]);
        var info = new AdInfo(NetworkName, "house-" + format.ToString().ToLowerInvariant(), 0, adUnit, "house-card", placement, format, waterfall);
        Reported?.Invoke(new AdMediationReport(kind, format, info));
    }
}
