/*
 * Turns localisation rows into a table of key, then language, then text, and answers lookups from
 * it. Setup must run first: it picks the language and fills the table, built-in rows before the
 * given ones so that the latter win. GetLocalizedText then reads the table, falling back from the
 * current language to English and then to whatever text the key has. The table, the language and
 * the override flag are static and shared by every caller, and ResetForNewRun puts them back to
 * their starting state.
 */
using System.Globalization;

namespace VantorSpace;

/// <summary>
/// Texts by key in up to fifteen languages, from the configuration document over the built-in
/// ones. A key with no text in the current language shows its English text.
/// </summary>
public static class VantorLocalization
{
    public static VantorLanguages currentLanguage = VantorLanguages.English;
    /// <summary>
    /// Keys match by exact case. Add stores no empty inner table, so a key that is present has at
    /// least one text.
    /// </summary>
    public static Dictionary<string, Dictionary<VantorLanguages, string>> localizationTexts = new(StringComparer.Ordinal);
    /// <summary>
    /// Set by the first failed lookup and left set by later successful ones; only ResetForNewRun
    /// clears it here.
    /// </summary>
    public static bool keyNotFound;

    public static readonly List<VantorLanguages> supportedLanguages =
    [
        VantorLanguages.Arabic, VantorLanguages.German, VantorLanguages.English, VantorLanguages.French, VantorLanguages.Italian,
        VantorLanguages.Japanese, VantorLanguages.Korean, VantorLanguages.Portuguese, VantorLanguages.Russian, VantorLanguages.Spanish,
        VantorLanguages.Turkish, VantorLanguages.Chinese, VantorLanguages.ChineseTraditional, VantorLanguages.ChineseSimplified, VantorLanguages.Hindi,
    ];

    /// <summary>Where the system language comes from; the desktop's UI culture unless a test sets it.</summary>
    public static Func<VantorLanguages> SystemLanguage { get; set; } = static () => FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>
    /// Once OverrideLanguage has set this, a later Setup rebuilds the texts but keeps the chosen
    /// language.
    /// </summary>
    private static bool s_languageOverridden;

    /// <summary>Rebuilds the texts from the built-in rows and <paramref name="rows"/>, and picks the language.</summary>
    public static void Setup(LocalizationData[] rows)
    {
        localizationTexts.Clear();
        if (!s_languageOverridden)
        {
            currentLanguage = SystemLanguage();
            // FromCulture can return languages outside the supported list, such as Greek, Dutch,
            // Polish or Unknown; these all end up as English.
            if (!supportedLanguages.Contains(currentLanguage))
            {
                Log.Warning("Lanugage: " + currentLanguage + " is not supported! Changing to English!");
                currentLanguage = VantorLanguages.English;
            }
        }

        // Built-in rows go in first because Add replaces by key; swapping the two loops would let
        // them overwrite the document's texts.
        foreach (var row in VantorBuiltInTexts.Rows)
        {
            Add(row);
        }

        foreach (var row in rows)
        {
            // A null code would make the dictionary throw, so such a row is skipped and the rest
            // still load.
            if (row != null && !string.IsNullOrEmpty(row.code))
            {
                Add(row);
            }
        }
    }

    /// <summary>The text of <paramref name="key"/> with {1}..{5} filled in; "NOT FOUND[key]" for an unknown key.</summary>
    public static string GetLocalizedText(string key, string val1 = "", string val2 = "", string val3 = "", string val4 = "", string val5 = "")
    {
        if (!localizationTexts.TryGetValue(key, out var texts) || texts.Count == 0)
        {
            keyNotFound = true;
            return "NOT FOUND[" + key + "]";
        }

        // The English lookup runs only when the first one fails. When both fail, text is null and
        // the loop below takes the first text of the table, which cannot be empty after the check
        // above.
        if (!texts.TryGetValue(currentLanguage, out var text) && !texts.TryGetValue(VantorLanguages.English, out text))
        {
            // Neither the language nor English: any text beats a blank.
            foreach (var any in texts.Values)
            {
                text = any;
                break;
            }
        }

        // The replacements run one after another on the whole result, so placeholders or escapes
        // inside a value are processed too: a val1 of "{2}" ends up as val2. The last two turn a
        // typed backslash and letter into a real line break or tab.
        return text!.Replace("{1}", val1 ?? string.Empty, StringComparison.Ordinal)
            .Replace("{2}", val2 ?? string.Empty, StringComparison.Ordinal)
            .Replace("{3}", val3 ?? string.Empty, StringComparison.Ordinal)
            .Replace("{4}", val4 ?? string.Empty, StringComparison.Ordinal)
            .Replace("{5}", val5 ?? string.Empty, StringComparison.Ordinal)
            .Replace("\\n", "\n", StringComparison.Ordinal)
            .Replace("\\t", "\t", StringComparison.Ordinal);
    }

    /// <summary>
    /// Same test as in GetLocalizedText, but without setting keyNotFound.
    /// </summary>
    public static bool NoLocalizationKey(string key) => !localizationTexts.TryGetValue(key, out var texts) || texts.Count == 0;

    /// <summary>
    /// Affects lookups from now on; a label already on screen keeps its text until its UpdateText
    /// runs. The language is not checked against supportedLanguages, and one without texts shows
    /// English.
    /// </summary>
    public static void OverrideLanguage(VantorLanguages language)
    {
        currentLanguage = language;
        s_languageOverridden = true;
    }

    /// <summary>
    /// Reads the UI culture directly, so neither OverrideLanguage nor a replaced SystemLanguage
    /// changes it.
    /// </summary>
    public static string GetNativeSystemLanguage() => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    /// <summary>The language of a culture, as the engine's system-language list names it.</summary>
    public static VantorLanguages FromCulture(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "ar" => VantorLanguages.Arabic,
        "de" => VantorLanguages.German,
        "en" => VantorLanguages.English,
        "fr" => VantorLanguages.French,
        "it" => VantorLanguages.Italian,
        "ja" => VantorLanguages.Japanese,
        "ko" => VantorLanguages.Korean,
        "pt" => VantorLanguages.Portuguese,
        "ru" => VantorLanguages.Russian,
        "es" => VantorLanguages.Spanish,
        "tr" => VantorLanguages.Turkish,
        "zh" => culture.Name.Contains("Hant", StringComparison.Ordinal) || culture.Name.EndsWith("TW", StringComparison.Ordinal) ? VantorLanguages.ChineseTraditional : VantorLanguages.ChineseSimplified,
        "hi" => VantorLanguages.Hindi,
        "el" => VantorLanguages.Greek,
        "nl" => VantorLanguages.Dutch,
        "pl" => VantorLanguages.Polish,
        "sv" => VantorLanguages.Swedish,
        "iv" => VantorLanguages.English,
        _ => VantorLanguages.Unknown,
    };

    internal static void ResetForNewRun()
    {
        localizationTexts.Clear();
        currentLanguage = VantorLanguages.English;
        keyNotFound = false;
        s_languageOverridden = false;
        // Also drops a language source installed by a test, so the next Setup reads the UI culture
        // again.
        SystemLanguage = static () => FromCulture(CultureInfo.CurrentUICulture);
    }

    private static void Add(LocalizationData row)
    {
        var texts = new Dictionary<VantorLanguages, string>();
        Put(texts, row.ar, VantorLanguages.Arabic);
        Put(texts, row.de, VantorLanguages.German);
        Put(texts, row.en, VantorLanguages.English);
        Put(texts, row.fr, VantorLanguages.French);
        Put(texts, row.it, VantorLanguages.Italian);
        Put(texts, row.jp, VantorLanguages.Japanese);
        Put(texts, row.ko, VantorLanguages.Korean);
        Put(texts, row.pt, VantorLanguages.Portuguese);
        Put(texts, row.ru, VantorLanguages.Russian);
        Put(texts, row.sp, VantorLanguages.Spanish);
        Put(texts, row.tr, VantorLanguages.Turkish);
        // One zh column serves all three Chinese entries, so whichever variant FromCulture picks
        // finds its text.
        Put(texts, row.zh, VantorLanguages.Chinese);
        Put(texts, row.zh, VantorLanguages.ChineseTraditional);
        Put(texts, row.zh, VantorLanguages.ChineseSimplified);
        Put(texts, row.hi, VantorLanguages.Hindi);
        // A row with only blank cells is ignored and leaves an earlier row of the same key in
        // place.
        if (texts.Count > 0)
        {
            // Replaces the whole row, not single languages: a document row for "gdpr_yes" holding
            // only en removes the built-in German text, and German players then see the English
            // one.
            localizationTexts[row.code] = texts;
        }
    }

    private static void Put(Dictionary<VantorLanguages, string> texts, string? text, VantorLanguages language)
    {
        // A blank cell is a missing text, not a text: it falls back to English.
        if (!string.IsNullOrEmpty(text))
        {
            texts[language] = text;
        }
    }
}
