/*
 * Sends the game's progress, currency, ad and attribution events. The SendEvent and SendAdEvent
 * overloads all end in VantorPlatformManager.SendEvent, filling unused slots with empty strings
 * and a revenue of -1. Level and stage calls pass their numbers explicitly, while the overloads
 * without them take the last saved ones, which LevelStart and StageStart keep up to date. The
 * level calls also switch _level_started, which the frame-rate routine watches. Conversion and
 * attribution data wait in routines until start-up has set initialized, then go into the static
 * fields and the settings file.
 */
using System.Globalization;

namespace VantorSpace;

public sealed partial class VantorManager
{
    /// <summary>
    /// Level and stage come from the saved settings, so the event is filed under whatever
    /// LevelStart and StageStart stored last.
    /// </summary>
    public static bool SendEvent(string eventName, string context) =>
        VantorPlatformManager.SendEvent(eventName, vantorSavedSettings.level, vantorSavedSettings.stage, context, string.Empty, string.Empty, string.Empty, -1, true, string.Empty);

    public static bool SendEvent(string eventName, int level, int stage, string context) =>
        VantorPlatformManager.SendEvent(eventName, level, stage, context, string.Empty, string.Empty, string.Empty, -1, true, string.Empty);

    /// <summary>
    /// The sample list travels in the last argument, which the other overloads leave empty, and the
    /// context stays blank.
    /// </summary>
    public static bool SendFPSEvent(string eventName, int level, int stage, string fps) =>
        VantorPlatformManager.SendEvent(eventName, level, stage, string.Empty, string.Empty, string.Empty, string.Empty, -1, true, fps);

    /// <summary>
    /// The caller picks batchMode here, whereas the non-ad overloads pass true. Revenue is -1,
    /// meaning none was given, since 0 could be a real amount.
    /// </summary>
    public static bool SendAdEvent(string eventName, string placement, string context, bool batchMode) =>
        VantorPlatformManager.SendEvent(eventName, vantorSavedSettings.level, vantorSavedSettings.stage, context, placement, string.Empty, string.Empty, -1, batchMode, string.Empty);

    public static bool SendAdEvent(string eventName, string placement, string networkName, string networkPlacementID, double revenue, string context, bool batchMode) =>
        VantorPlatformManager.SendEvent(eventName, vantorSavedSettings.level, vantorSavedSettings.stage, context, placement, networkName, networkPlacementID, revenue, batchMode, string.Empty);

    public static void LevelStart(int level, string context)
    {
        // The level is passed explicitly because the saved one still holds the previous level
        // until the next line.
        SendEvent("level_start", level, 0, context);
        vantorSavedSettings.level = level;
        SaveSettings();
        // FrameRateRoutine compares this flag with its last value once a second; a change makes it
        // send the samples gathered so far as a ping and begin a new list.
        _level_started = true;
    }

    public static void LevelComplete(int level, string context)
    {
        SendEvent("level_complete", level, 0, context);
        _level_started = false;
        var settings = VantorRemoteConfig.gameSettings;
        // Fires only on an exact match, not for every level beyond it: with adjust_level_end at
        // 10, completing 10 tracks the token and completing 11 does not. The default of -1, a
        // value of 0 or an empty token turns it off.
        if (level == settings.adjust_level_end && settings.adjust_level_end > 0 && settings.adjust_level_end_token.Length > 0)
        {
            attributionSdk.TrackEvent(settings.adjust_level_end_token, new Dictionary<string, string> { ["level"] = level.ToString(CultureInfo.InvariantCulture) });
        }

        // Independent of the check above, so one level can trigger both; this one needs no token.
        if (level == settings.firebase_level_end && settings.firebase_level_end > 0)
        {
            VantorPlatformManager.AnalyticsLevelEnd(level);
        }
    }

    /// <summary>
    /// Ends the level for the frame-rate pings as LevelComplete does, but leaves the level-end
    /// triggers alone. The saved level stays, so later events without a level still carry it.
    /// </summary>
    public static void LevelFail(int level, string context)
    {
        SendEvent("level_fail", level, 0, context);
        _level_started = false;
    }

    public static void StageStart(int level, int stage, string context)
    {
        SendEvent("stage_start", level, stage, context);
        // Saved so that currency and ad events sent during the stage carry its number.
        vantorSavedSettings.stage = stage;
        SaveSettings();
    }

    public static void StageComplete(int level, int stage, string context) => SendEvent("stage_complete", level, stage, context);

    public static void StageFail(int level, int stage, string context) => SendEvent("stage_fail", level, stage, context);

    /// <summary>
    /// The four currency calls differ only in event name; the amount is passed on as given, so an
    /// outcome is told apart by its name and not by a sign.
    /// </summary>
    public static void SoftIncome(int amount, int total, string place) => SendEvent("soft_income", CurrencyContext(amount, total, place));

    public static void SoftOutcome(int amount, int total, string place) => SendEvent("soft_outcome", CurrencyContext(amount, total, place));

    public static void HardIncome(int amount, int total, string place) => SendEvent("hard_income", CurrencyContext(amount, total, place));

    public static void HardOutcome(int amount, int total, string place) => SendEvent("hard_outcome", CurrencyContext(amount, total, place));

    /// <summary>Sends "rew_pre" when a rewarded ad is ready for the placement, else "rew_nofill".</summary>
    public static void RewardedButtonActive(string placement) =>
        SendAdEvent(Vantor.RewardedAvailable(placement) ? "rew_pre" : "rew_nofill", placement, placement, true);

    /// <summary>Install data from the native side: reported, and its source and campaign kept in the settings file.</summary>
    public static void SendConversionData(Dictionary<string, object> conversionDataDictionary, string conversionData)
    {
        // The routine needs a manager to run on; without an instance the data is dropped without a
        // log line.
        instance?.StartRoutine(ConversionDataRoutine(conversionDataDictionary, conversionData));
    }

    /// <summary>An attribution from the attribution bridge: kept, saved, and carried by every later event.</summary>
    public static void SendAttribution(string arttributtionSource, string attributionCampaign, string attributionCreative, string attributionTrackerToken, string attributionExternalDeviceId, string addGroup)
    {
        instance?.StartRoutine(AttributionRoutine(arttributtionSource, attributionCampaign, attributionCreative, attributionTrackerToken, attributionExternalDeviceId, addGroup));
    }

    /// <summary>
    /// The currency context, serialised rather than pasted together, so that a place holding a
    /// quote or a backslash still gives valid JSON. For plain places it is the same text as the
    /// template {"amount":5,"total":120,"place":"shop"}.
    /// </summary>
    internal static string CurrencyContext(int amount, int total, string place) =>
        "{\"amount\":" + amount.ToString(CultureInfo.InvariantCulture) + ",\"total\":" + total.ToString(CultureInfo.InvariantCulture)
        + ",\"place\":" + System.Text.Json.JsonSerializer.Serialize(place ?? string.Empty) + "}";

    private static IEnumerator<Wait> ConversionDataRoutine(Dictionary<string, object> data, string text)
    {
        // StartupRoutine sets initialized only after the remote configuration step, so data
        // arriving earlier waits here rather than being sent too soon.
        yield return Wait.Until(static () => initialized);
        try
        {
            SendEvent("conversion_data", text ?? string.Empty);
            // media_source wins over af_status, which is read only when the first key is absent. A
            // key present with a null value clears source, while with neither key source keeps its
            // earlier value.
            if (data.TryGetValue("media_source", out var media))
            {
                source = media?.ToString() ?? string.Empty;
            }
            else if (data.TryGetValue("af_status", out var status))
            {
                source = status?.ToString() ?? string.Empty;
            }

            // A missing campaign key keeps the earlier campaign, so the save below may write back
            // an unchanged value.
            if (data.TryGetValue("campaign", out var named))
            {
                campaign = named?.ToString() ?? string.Empty;
            }

            vantorSavedSettings.source = source;
            vantorSavedSettings.campaign = campaign;
            SaveSettings();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Conversion data could not be kept: " + e.Message);
        }
    }

    private static IEnumerator<Wait> AttributionRoutine(string newSource, string newCampaign, string newCreative, string newTracker, string newExternalDeviceId, string newAdGroup)
    {
        yield return Wait.Until(static () => initialized);
        // Unlike the conversion routine, this overwrites every field, with null becoming empty, so
        // nothing of an earlier attribution survives. For source and campaign, whichever of the
        // two routines runs last wins.
        source = newSource ?? string.Empty;
        campaign = newCampaign ?? string.Empty;
        creative = newCreative ?? string.Empty;
        tracker = newTracker ?? string.Empty;
        externalDeviceId = newExternalDeviceId ?? string.Empty;
        sourceAppId = newAdGroup ?? string.Empty;
        vantorSavedSettings.source = source;
        vantorSavedSettings.campaign = campaign;
        vantorSavedSettings.creative = creative;
        vantorSavedSettings.tracker = tracker;
        vantorSavedSettings.externalDeviceId = externalDeviceId;
        vantorSavedSettings.sourceAppId = sourceAppId;

        // A failed save is logged by the save itself, not swallowed as if it had worked.
        SaveSettings();
    }
}
