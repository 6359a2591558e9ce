using Bonebrew.Game.Persistence;

namespace VantorSpace;

/// <summary>
/// The player's consent to recording and sending analytics: asked once by the consent popup and
/// remembered, under "GDPRConsent" in the key-value store (1 given, 0 declined) and in the settings
/// file, both written at once so that an answer is never lost.
/// </summary>
public static class GdprManager
{
    public const string GDPR_CONSENT = "GDPRConsent";

    public static string gdprTermOfUseLink => VantorManager.buildSettings.gdprTermOfUseLink;

    public static string gdprPrivacyPolicyLink => VantorManager.buildSettings.gdprPrivacyPolicyLink;

    /// <summary>The answer in force.</summary>
    public static ConsentAnswer Consent
    {
        get
        {
            // The settings file belongs to this data folder; the store's key is the engine-side copy.
            var fromSettings = FromSettings();
            if (fromSettings != ConsentAnswer.NotAsked)
            {
                return fromSettings;
            }

            var store = PersistentData.Store;
            return store.HasKey(GDPR_CONSENT)
                ? store.GetInt(GDPR_CONSENT, -1) switch
                {
                    1 => ConsentAnswer.Given,
                    0 => ConsentAnswer.Declined,
                    _ => ConsentAnswer.NotAsked,
                }
                : ConsentAnswer.NotAsked;
        }
    }

    /// <summary>Whether the popup was answered (either way).</summary>
    public static bool IsAnswered => Consent != ConsentAnswer.NotAsked;

    /// <summary>Consent given.</summary>
    public static bool gdprConsent
    {
        get => Consent == ConsentAnswer.Given;
        set => SaveGDPRConsent(value);
    }

    public static bool GetGDPRConsent() => gdprConsent;

    /// <summary>Stores the answer in both places and tells the event path; a failed write is logged, the answer stays in force for the run.</summary>
    public static void SaveGDPRConsent(bool consent)
    {
        var store = PersistentData.Store;
        store.SetInt(GDPR_CONSENT, consent ? 1 : 0);
        try
        {
            store.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save exception: " + e.Message);
        }

        VantorManager.vantorSavedSettings.gdprConsent = consent ? 1 : 0;
        VantorManager.SaveSettings();
        VantorPlatformManager.OnConsentAnswered(consent);
        VantorManager.analytics?.OnConsentAnswered(consent);
    }

    public static void init() => Initialization();

    /// <summary>
    /// Asks for consent: an answer given on the command line is stored at once; otherwise, when no
    /// answer is known, the popup shows (a run under the autoplay driver presses its yes button).
    /// </summary>
    public static void Initialization()
    {
        var options = VantorManager.startOptions;
        if (options.Consent is { } preset)
        {
            // The command line answers for this run, over any earlier answer.
            SaveGDPRConsent(preset);
            return;
        }

        if (IsAnswered)
        {
            VantorManager.analytics?.OnConsentAnswered(Consent == ConsentAnswer.Given);
            return;
        }

        if (!options.AskForConsent)
        {
            return;
        }

        var popup = GdprPopup.getInstance();
        GdprPopup.ShowPopup();
        if (options.Autoplay)
        {
            popup.StartRoutine(popup.PressYesNextFrame());
        }
    }

    internal static void ResetForNewRun()
    {
        GdprPopup.ResetForNewRun();
        VantorPlatformManager.ResetForNewRun();
    }

    private static ConsentAnswer FromSettings() => VantorManager.vantorSavedSettings.gdprConsent switch
    {
        1 => ConsentAnswer.Given,
        0 => ConsentAnswer.Declined,
        _ => ConsentAnswer.NotAsked,
    };
}
