using Bonebrew.Game.Ads;

namespace VantorSpace;

/// <summary>
/// The static facade through which the game calls the publisher layer. The ad calls answer "no ad"
/// until an ads manager is plugged in through <see cref="Ads"/>.
/// </summary>
public static class Vantor
{
    /// <summary>The ads manager, once there is one; null answers every ad call with "not available".</summary>
    public static IVantorAds? Ads { get; set; }

    public static bool initialized => VantorManager.initialized;

    public static string appVersion => VantorManager.appVersion;

    public static RemoteGameConfig remoteConfig => VantorManager.remoteConfig;

    public static bool debug => VantorRemoteConfig.debug;

    public static void Init() => VantorManager.Init();

    public static bool SendEvent(string eventName, string context) => VantorManager.SendEvent(eventName, context);

    public static bool SendEvent(string eventName, int level, int stage, string context) => VantorManager.SendEvent(eventName, level, stage, context);

    public static void LevelStart(int level, string context) => VantorManager.LevelStart(level, context);

    public static void LevelComplete(int level, string context) => VantorManager.LevelComplete(level, context);

    public static void LevelFail(int level, string context) => VantorManager.LevelFail(level, context);

    public static void StageStart(int level, int stage, string context) => VantorManager.StageStart(level, stage, context);

    public static void StageComplete(int level, int stage, string context) => VantorManager.StageComplete(level, stage, context);

    public static void StageFail(int level, int stage, string context) => VantorManager.StageFail(level, stage, context);

    public static void SoftIncome(int amount, int total, string place) => VantorManager.SoftIncome(amount, total, place);

    public static void SoftOutcome(int amount, int total, string place) => VantorManager.SoftOutcome(amount, total, place);

    public static void HardIncome(int amount, int total, string place) => VantorManager.HardIncome(amount, total, place);

    public static void HardOutcome(int amount, int total, string place) => VantorManager.HardOutcome(amount, total, place);

    public static void ShowBanner() => Ads?.ShowBanner();

    public static void HideBanner() => Ads?.HideBanner();

    public static void StopBannerAutoRefresh() => Ads?.StopBannerAutoRefresh();

    public static void StartBannerAutoRefresh() => Ads?.StartBannerAutoRefresh();

    public static bool ShowInterstitial(string placement) => ShowInterstitial(placement, null);

    /// <summary>True when an interstitial was shown; otherwise <paramref name="callback"/> runs at once and false is returned.</summary>
    public static bool ShowInterstitial(string placement, Action? callback)
    {
        if (Ads != null)
        {
            return Ads.ShowInterstitial(placement, callback);
        }

        callback?.Invoke();
        return false;
    }

    public static bool InterstitialAvailable(string placement) => Ads?.InterstitialAvailable(placement) ?? false;

    public static bool RewardedAvailable(string placement) => Ads?.RewardedAvailable(placement) ?? false;

    public static void RewardedButtonActive(string placement) => VantorManager.RewardedButtonActive(placement);

    /// <summary>Shows a rewarded ad, or calls <paramref name="callback"/> with false at once.</summary>
    public static void ShowRewarded(string placement, Action<bool> callback)
    {
        if (Ads != null)
        {
            Ads.ShowRewarded(placement, callback);
        }
        else
        {
            callback?.Invoke(false);
        }
    }

    public static int GetServerTime() => VantorServerManager.GetServerTime();

    public static void ShowRatePopup() => VantorPlatformManager.showRatePopup();

    public static void ShowGDPRPopup() => GdprPopup.ShowPopup();

    public static void LogGameLoadTime() => VantorManager.LogGameLoadTime();
}
