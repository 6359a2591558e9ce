/*
 * Hands the game's ad calls on to Vantor, so callers such as RewardedAd and UIResourcePackAd
 * depend on this class instead of on that facade. It keeps no state and adds no checks: results
 * and callbacks pass through unchanged.
 */
using VantorSpace;

namespace Bonebrew.Game.Ads;

/// <summary>The game's ad calls, forwarded to the publisher layer's facade.</summary>
public static class Publisher
{
    public static bool ShowInterstitial(string placement) => Vantor.ShowInterstitial(placement);

    public static bool ShowInterstitial(string placement, Action? callback) => Vantor.ShowInterstitial(placement, callback);

    public static bool InterstitialAvailable(string placement) => Vantor.InterstitialAvailable(placement);

    public static bool RewardedAvailable(string placement) => Vantor.RewardedAvailable(placement);

    public static void ShowRewarded(string placement, Action<bool> callback) => Vantor.ShowRewarded(placement, callback);

    /// <summary>
    /// Gives the same answer as InterstitialAvailable; no level or interval rule is applied here.
    /// </summary>
    public static bool CanShowInterstitial(string id) => InterstitialAvailable(id);

    public static bool CanShowRewarded(string id) => RewardedAvailable(id);
}
