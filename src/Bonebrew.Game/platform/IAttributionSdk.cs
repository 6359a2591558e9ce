namespace Bonebrew.Game.Platform;

/// <summary>The attribution SDK: where an install came from, and the events and ad revenue it is told of.</summary>
public interface IAttributionSdk
{
    void AddSessionCallbackParameter(string key, string value);

    /// <summary>Starts the SDK with the app token (production), cost data asked for, background sending allowed and the external device id.</summary>
    void Start(string appToken, string externalDeviceId);

    /// <summary>The SDK's own device id; "" until known.</summary>
    string GetAdid();

    /// <summary>The install's attribution, or null until known.</summary>
    AttributionInfo? GetAttribution();

    /// <summary>Tracks an event by its token with partner parameters.</summary>
    void TrackEvent(string eventToken, IReadOnlyDictionary<string, string> partnerParameters);

    /// <summary>Tracks one ad's revenue.</summary>
    void TrackAdRevenue(string source, double revenue, string currency, string networkName, string placement);
}
