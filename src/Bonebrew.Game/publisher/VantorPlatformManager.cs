namespace VantorSpace;

/// <summary>
/// The bridge to the native side: every event leaves the game here. Events before start-up ends
/// are dropped; events are handed over only with the player's consent, held in memory while the
/// popup is unanswered, and dropped for good once it is declined.
/// </summary>
public static class VantorPlatformManager
{
    /// <summary>Most events held while the consent popup is unanswered; older ones are dropped first.</summary>
    public const int MaxHeldEvents = 256;

    private static readonly Queue<(string Name, string Payload, string Fps)> s_held = new();

    /// <summary>Events held until the consent popup is answered.</summary>
    public static int HeldCount => s_held.Count;

    /// <summary>
    /// Builds the payload and hands the event over. Returns true when it was handed to the native
    /// side (so a caller can forget what it reported), false when it was dropped or only held.
    /// </summary>
    public static bool SendEvent(string eventName, int level, int stage, string context, string placement, string adNetwork, string networkPlacementId, double revenue, bool batchMode, string fps)
    {
        if (!VantorManager.initialized)
        {
            return false;
        }

        var payload = new VantorSendEventJson
        {
            level = level,
            stage = stage,
            context = context ?? string.Empty,
            app_ver = VantorManager.appVersion,
            device = VantorManager.device,
            device_id = VantorManager.deviceId,
            device_idfa = VantorManager.deviceIDFA,
            device_os = VantorManager.deviceOS,
            source = VantorManager.source,
            campaign = VantorManager.campaign,
            creative = VantorManager.creative,
            tracker = VantorManager.tracker,
            external_device_id = VantorManager.externalDeviceId,
            source_app_id = VantorManager.sourceAppId,
            placement = placement ?? string.Empty,
            ad_network = adNetwork ?? string.Empty,
            network_placement_id = networkPlacementId ?? string.Empty,
            revenue = revenue > -1 ? revenue : 0,
            batch_mode = batchMode,
        };
        var json = VantorJson.Serialize(payload);
        switch (GdprManager.Consent)
        {
            case ConsentAnswer.Given:
                VantorManager.native.SendEvent(eventName, json, fps ?? string.Empty);
                return true;
            case ConsentAnswer.Declined:
                return false;
            default:
                if (s_held.Count >= MaxHeldEvents)
                {
                    s_held.Dequeue();
                }

                s_held.Enqueue((eventName, json, fps ?? string.Empty));
                return false;
        }
    }

    /// <summary>The consent popup was answered: held events go out on yes and are dropped on no.</summary>
    internal static void OnConsentAnswered(bool given)
    {
        while (s_held.Count > 0)
        {
            var (name, payload, fps) = s_held.Dequeue();
            if (given)
            {
                VantorManager.native.SendEvent(name, payload, fps);
            }
        }
    }

    public static void Init(string appToken, string gameId) => VantorManager.native.Init(appToken, gameId);

    public static void NotificationsSetup() => VantorManager.native.NotificationsSetup();

    public static string PushToken() => VantorManager.native.PushToken();

    public static void AnalyticsLevelEnd(long levelNum)
    {
        if (GdprManager.Consent == ConsentAnswer.Given)
        {
            VantorManager.native.AnalyticsLevelEnd(levelNum);
        }
    }

    public static void AnalyticsAdRevenue(string adType, double adRevenue, string adNetworkName, string adUnitIdentifier)
    {
        if (GdprManager.Consent == ConsentAnswer.Given)
        {
            VantorManager.native.AnalyticsAdRevenue(adType, adRevenue, adNetworkName, adUnitIdentifier);
        }
    }

    public static void initializeSocial() => VantorManager.native.InitializeSocial();

    public static void ShowGoogleCMPPopup() => VantorManager.native.ShowConsentManagementPopup(static status => VantorManager.googleCMPPopupStatus = status);

    public static void showRatePopup() => VantorManager.native.ShowRatePopup();

    public static int GetApplicationStartTimestamp() => VantorManager.native.GetApplicationStartTimestamp();

    internal static void ResetForNewRun() => s_held.Clear();
}
