namespace Bonebrew.Game.Platform;

/// <summary>
/// The native side of the publisher layer on a desktop. Consent management answers "Done" at once,
/// the advertising identifier cannot be read, there is no push token, and every analytics event is
/// handed to <see cref="Events"/> (the run's analytics recorder) instead of a phone SDK.
/// </summary>
public sealed class DesktopVantorNative : IVantorNative
{
    private readonly long _startTimestamp;

    /// <param name="startTimestamp">Unix seconds of the process start.</param>
    public DesktopVantorNative(long startTimestamp)
    {
        _startTimestamp = startTimestamp;
    }

    /// <summary>Where events go; null drops them.</summary>
    public Action<string, string, string>? Events { get; set; }

    /// <summary>How many times <see cref="Init"/> was called.</summary>
    public int InitCount { get; private set; }

    public bool CheckIdfa => false;

    /// <summary>A desktop has no advertising identifier.</summary>
    public string Idfa => throw new PlatformNotSupportedException("a desktop has no advertising identifier");

    public void Init(string appToken, string gameId) => InitCount++;

    public void SendEvent(string eventName, string payloadJson, string fps) => Events?.Invoke(eventName, payloadJson, fps);

    public void ShowConsentManagementPopup(Action<string> onStatus) => onStatus("Done");

    public void DetermineAdvertisingInfo()
    {
    }

    public void NotificationsSetup()
    {
    }

    public string PushToken() => string.Empty;

    public void AnalyticsLevelEnd(long levelNum)
    {
    }

    public void AnalyticsAdRevenue(string adType, double adRevenue, string adNetworkName, string adUnitIdentifier)
    {
    }

    public void InitializeSocial()
    {
    }

    public void ShowRatePopup()
    {
    }

    public int GetApplicationStartTimestamp() => (int)_startTimestamp;
}
