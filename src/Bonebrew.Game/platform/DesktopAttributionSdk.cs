namespace Bonebrew.Game.Platform;

/// <summary>
/// The attribution SDK on a desktop: there is none, so every call is recorded and nothing is ever
/// attributed. Tests can hand it an attribution to report.
/// </summary>
public sealed class DesktopAttributionSdk : IAttributionSdk
{
    private readonly List<string> _calls = [];

    /// <summary>The calls made so far, one line each, in order (never with an identifier in it).</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>What <see cref="GetAttribution"/> answers; null on a desktop.</summary>
    public AttributionInfo? Attribution { get; set; }

    /// <summary>What <see cref="GetAdid"/> answers; "" on a desktop.</summary>
    public string Adid { get; set; } = string.Empty;

    public void AddSessionCallbackParameter(string key, string value) => _calls.Add("session_parameter " + key);

    public void Start(string appToken, string externalDeviceId) => _calls.Add("start");

    public string GetAdid() => Adid;

    public AttributionInfo? GetAttribution() => Attribution;

    public void TrackEvent(string eventToken, IReadOnlyDictionary<string, string> partnerParameters)
    {
        var parameters = new List<string>(partnerParameters.Count);
        foreach (var pair in partnerParameters)
        {
            parameters.Add(pair.Key + "=" + pair.Value);
        }

        _calls.Add("event " + eventToken + " " + string.Join(",", parameters));
    }

    public void TrackAdRevenue(string source, double revenue, string currency, string networkName, string placement) =>
        _calls.Add("ad_revenue " + source + " " + currency + " " + networkName + " " + placement);
}
