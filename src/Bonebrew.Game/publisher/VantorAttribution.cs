using Bonebrew.Game.Platform;

namespace VantorSpace;

/// <summary>
/// The attribution bridge: starts the attribution SDK when the configuration names an app for it,
/// learns the SDK's device id and where the install came from, and reports both. It runs after
/// start-up, so it never holds the loading screen, and its polling ends.
/// </summary>
public sealed class VantorAttribution : Component
{
    /// <summary>How long the SDK's device id is waited for, in real seconds.</summary>
    public const float AdidWaitSeconds = 60f;

    /// <summary>Attempts at reading the attribution before the bridge gives up for this run.</summary>
    public const int MaxAttributionTries = 20;

    public static VantorAttribution? bridgeInstance;

    public static void Init()
    {
        if (bridgeInstance is { IsDestroyed: false })
        {
            return;
        }

        var service = new SceneObject("[VantorAttribution]");
        service.DontDestroyOnLoad();
        bridgeInstance = service.AddComponent<VantorAttribution>();
        bridgeInstance.StartRoutine(StartAttributionRoutine(bridgeInstance));
    }

    public static IEnumerator<Wait> StartAttributionRoutine(VantorAttribution instance)
    {
        yield return Wait.Until(static () => VantorManager.initialized);
        var sdk = VantorManager.attributionSdk;
        var token = VantorRemoteConfig.gameSettings.adjust_id;
        sdk.AddSessionCallbackParameter("app_version", VantorManager.appVersion);
        VantorManager.SendEvent("attribution_start", token);
        sdk.Start(token, VantorManager.deviceId);
        instance.StartRoutine(GetAttributionDeviceIdRoutine());
        instance.StartRoutine(TryToGettAttribution());
    }

    /// <summary>Reads the SDK's device id every half second until it is known, for at most <see cref="AdidWaitSeconds"/>.</summary>
    public static IEnumerator<Wait> GetAttributionDeviceIdRoutine()
    {
        var sdk = VantorManager.attributionSdk;
        for (var waited = 0f; waited < AdidWaitSeconds; waited += 0.5f)
        {
            var adid = sdk.GetAdid();
            if (!string.IsNullOrEmpty(adid))
            {
                VantorManager.externalDeviceId = adid;
                yield break;
            }

            yield return Wait.RealSeconds(0.5f);
        }
    }

    /// <summary>Reads the attribution at 5, 10, 20, 35, 55, 80, 110 s and every 30 s after, until it is known or the tries run out.</summary>
    public static IEnumerator<Wait> TryToGettAttribution()
    {
        var tryCount = 0;
        var wait = 5f;
        yield return Wait.RealSeconds(5f);
        while (tryCount < MaxAttributionTries)
        {
            var attribution = VantorManager.attributionSdk.GetAttribution();
            if (attribution != null)
            {
                if (VantorManager.source != attribution.network)
                {
                    SendAttributionToVantor(attribution, tryCount);
                }

                yield break;
            }

            tryCount++;
            yield return Wait.RealSeconds(wait);
            if (wait < 30f)
            {
                wait += 5f;
            }
        }
    }

    public static void SendAttributionToVantor(AttributionInfo attribution, int tryCount)
    {
        var referrer = ParseReferrer(attribution.fbInstallReferrer);
        if (referrer == null)
        {
            VantorManager.SendAttribution(attribution.network, attribution.campaign, attribution.creative, attribution.trackerToken, attribution.adid, attribution.adgroup);
        }
        else
        {
            var platform = referrer.fb_install_referrer_publisher_platform ?? string.Empty;
            var referrerSource = platform == "unknown" ? "fb_unknown" : platform;
            VantorManager.SendAttribution(referrerSource, referrer.fb_install_referrer_campaign_group_name ?? string.Empty, referrer.fb_install_referrer_adgroup_name ?? string.Empty, attribution.trackerToken, attribution.adid, attribution.adgroup);
        }

        var raw = new AttributionRawData
        {
            adid = attribution.adid ?? string.Empty,
            network = attribution.network ?? string.Empty,
            adgroup = attribution.adgroup ?? string.Empty,
            campaign = attribution.campaign ?? string.Empty,
            creative = attribution.creative ?? string.Empty,
            clickLabel = attribution.clickLabel ?? string.Empty,
            trackerName = attribution.trackerName ?? string.Empty,
            trackerToken = attribution.trackerToken ?? string.Empty,
            costType = attribution.costType ?? string.Empty,
            costAmount = double.IsFinite(attribution.costAmount) ? attribution.costAmount : 0,
            costCurrency = attribution.costCurrency ?? string.Empty,
            fbInstallReferrer = attribution.fbInstallReferrer ?? string.Empty,
            tryCount = tryCount,
        };
        VantorManager.SendEvent("conversion_data", VantorJson.Serialize(raw));
    }

    /// <summary>The install referrer, or null when there is none or it is not a JSON object of the expected shape.</summary>
    public static FbInstallReferrerData? ParseReferrer(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            return VantorJson.Deserialize<FbInstallReferrerData>(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning("Attribution: the install referrer is not readable and is ignored: " + e.Message);
            return null;
        }
    }

    internal static void ResetForNewRun() => bridgeInstance = null;
}
