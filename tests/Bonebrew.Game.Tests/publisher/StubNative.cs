/*
 * Implements IVantorNative in memory and keeps each event as its name, a space and the payload
 * JSON, so that tests can filter by a prefix such as "ping " and parse the rest. Other calls do
 * nothing or return fixed values.
 */
using Bonebrew.Game.Platform;

namespace Bonebrew.Game.Tests.Publisher;

/// <summary>A native side that misbehaves on request: a consent popup that never answers, an id lookup that never ends.</summary>
public sealed class StubNative : IVantorNative
{
    public bool AnswersConsent { get; init; } = true;

    public bool CheckIdfa { get; init; }

    public string Idfa { get; init; } = "idfa-secret-0000";

    public List<string> Events { get; } = [];

    public int InitCount { get; private set; }

    public void Init(string appToken, string gameId) => InitCount++;

    public void SendEvent(string eventName, string payloadJson, string fps) => Events.Add(eventName + " " + payloadJson);

    public void ShowConsentManagementPopup(Action<string> onStatus)
    {
        // The callback runs synchronously, before this method returns. When it is withheld, only
        // the caller's own time limit can end the wait.
        if (AnswersConsent)
        {
            onStatus("Done");
        }
    }

    /// <summary>
    /// Reports nothing back, so a caller that waits for a result goes on until its limit.
    /// </summary>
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

    public int GetApplicationStartTimestamp() => 0;
}
