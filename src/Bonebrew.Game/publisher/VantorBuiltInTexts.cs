namespace VantorSpace;

/// <summary>
/// The texts the layer needs before any document is read (the consent popup), built in, in English
/// and German. A document's rows with the same key replace them.
/// </summary>
public static class VantorBuiltInTexts
{
    public static LocalizationData[] Rows { get; } =
    [
        new() { code = "gdpr_title", en = "YOUR DATA", de = "DEINE DATEN" },
        new()
        {
            code = "gdpr_text",
            en = "Bonebrew records how you play (levels started and finished, frame rate, errors) to improve the game. May we record and send this data?",
            de = "Bonebrew zeichnet auf, wie du spielst (begonnene und beendete Level, Bildrate, Fehler), um das Spiel zu verbessern. Dürfen wir diese Daten aufzeichnen und senden?",
        },
        new() { code = "gdpr_yes", en = "YES, I AGREE (Y)", de = "JA, EINVERSTANDEN (Y)" },
        new() { code = "gdpr_no", en = "NO, THANKS (N)", de = "NEIN, DANKE (N)" },
        new() { code = "gdpr_term_of_use", en = "Terms of use", de = "Nutzungsbedingungen" },
        new() { code = "gdpr_privacy_policy", en = "Privacy policy", de = "Datenschutzerklärung" },
    ];
}
