namespace Bonebrew.Game.Platform;

/// <summary>
/// The native side of the publisher layer: the calls the layer makes into it. On a phone this is
/// the publisher's own native library; on the desktop <see cref="DesktopVantorNative"/> stands in.
/// </summary>
public interface IVantorNative
{
    /// <summary>Initialises the native side with the application's token and the game's id.</summary>
    void Init(string appToken, string gameId);

    /// <summary>Hands one analytics event over: its name, its payload as JSON, and the frame-rate text ("" except for "ping").</summary>
    void SendEvent(string eventName, string payloadJson, string fps);

    /// <summary>Shows the consent-management popup; the answer arrives later through <paramref name="onStatus"/> ("Done" when finished).</summary>
    void ShowConsentManagementPopup(Action<string> onStatus);

    /// <summary>Starts the advertising-identifier lookup.</summary>
    void DetermineAdvertisingInfo();

    /// <summary>True while the advertising-identifier lookup runs.</summary>
    bool CheckIdfa { get; }

    /// <summary>The advertising identifier; throws when it cannot be read.</summary>
    string Idfa { get; }

    void NotificationsSetup();

    /// <summary>The push token, or "" when there is none.</summary>
    string PushToken();

    void AnalyticsLevelEnd(long levelNum);

    void AnalyticsAdRevenue(string adType, double adRevenue, string adNetworkName, string adUnitIdentifier);

    void InitializeSocial();

    void ShowRatePopup();

    /// <summary>Unix seconds at which the process started.</summary>
    int GetApplicationStartTimestamp();
}
