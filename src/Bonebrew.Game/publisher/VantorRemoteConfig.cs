/*
 * Keeps the configuration in force as static state and decides which document supplies it.
 * VantorManager.Init first calls LoadLocalGameConfig, which needs the game id and application
 * version; RemoteConfigRoutine may later replace that result with a fetched document. Both paths
 * run the text through TryParseDocument and then Apply, so a refused document leaves the earlier
 * values standing. FetchAsync does the network work and returns a VantorFetchOutcome with its log
 * lines, and the routine does the logging, applying and storing. The source field is set after
 * Apply and tells which copy won.
 */
using System.Globalization;
using System.Text.Json;
using Bonebrew.Game.Ads;

namespace VantorSpace;

/// <summary>
/// The configuration document: the stored copy (or the one shipped with the game) is applied at
/// start-up, then, when a config server is set, a version request and the document itself are
/// fetched. A fetched document is parsed and checked whole before it replaces anything, applied in
/// one swap, and stored for the next start. The fetch always ends with <see cref="initialized"/>.
/// </summary>
public static class VantorRemoteConfig
{
    public const string VersionPath = "/configs/version/";

    /// <summary>
    /// Used for the request ids in BuildRemoteConfigUrl. System.Random does not support concurrent
    /// use, so addresses should be built from one thread.
    /// </summary>
    private static readonly Random s_requestIds = new();

    /// <summary>
    /// This field and the ones below down to gdpr are swapped together by Apply. Read them at the
    /// moment of use: a reference kept from before a fetch still points at the old document's
    /// objects.
    /// </summary>
    public static VantorRemoteJSONConfig remoteJsonConfig = new();
    public static VantorGameSettings gameSettings = new();
    public static VantorGameInternals gameInternalSettings = new();
    public static VantorAdsConfig adsConfig = new();
    public static VantorAdsInternals adsInternalSettings = new();
    /// <summary>
    /// Stays null when the document in force has no ads_placements array, so readers must handle
    /// null; an empty array means the section was there but held no usable row.
    /// </summary>
    public static VantorAdsPlacments[]? adsPlacmentSettings;
    /// <summary>
    /// The version text written in the document itself, not the application's version.
    /// </summary>
    public static string version = string.Empty;
    public static bool debug;
    public static bool mediation_debugger;
    public static bool gdpr;
    /// <summary>
    /// Marks the end of the fetch attempt, not its success. To learn whether a fetched document is
    /// in force, look at source.
    /// </summary>
    public static bool initialized;

    /// <summary>Where the configuration in force came from.</summary>
    public static VantorConfigSource source = VantorConfigSource.Defaults;

    /// <summary>The config server of this run ("" for none): <c>--config-url</c>, else the build setting.</summary>
    public static string ConfigServer => (VantorManager.startOptions.ConfigUrl ?? VantorManager.buildSettings.configServer).Trim().TrimEnd('/');

    /// <summary>The addresses the fetch may reach: the config server's origin and the configured document hosts.</summary>
    public static VantorWebPolicy Policy()
    {
        // The list is built anew on each call from the current start options and build settings.
        var allowed = new List<string?> { ConfigServer };
        allowed.AddRange(VantorManager.buildSettings.configHosts);
        return new VantorWebPolicy(allowed);
    }

    /// <summary>
    /// A value in the start options wins over the build setting: 5 there and 30 in the build
    /// settings gives 5 seconds. It is passed to each of the two requests, not shared between them.
    /// </summary>
    public static TimeSpan RequestTimeout => TimeSpan.FromSeconds(VantorManager.startOptions.RequestTimeoutSeconds ?? VantorManager.buildSettings.requestTimeoutSeconds);

    /// <summary>The stored copy's file name for a game id and application version.</summary>
    public static string DocumentName(string gameId, string appVersion) => "GameConfig_" + gameId + "_" + appVersion;

    /// <summary>The fetch, started by the manager's start-up; ends with <see cref="initialized"/> set on every path.</summary>
    public static IEnumerator<Wait> RemoteConfigRoutine()
    {
        var server = ConfigServer;
        // No server means no request and no error line; whatever LoadLocalGameConfig put in force
        // stays.
        if (server.Length == 0)
        {
            initialized = true;
            yield break;
        }

        var address = BuildRemoteConfigUrl();
        if (address == null)
        {
            Log.Error($"[REMOTECONFIG] 1st remote config error: the config server `{VantorWebPolicy.Describe(TryUri(server))}` is not an HTTPS address (HTTP only for loopback)");
            Log.Error("Problem with getting 1st remote config.");
            initialized = true;
            yield break;
        }

        // Policy, token, timeout and size limit are read here and passed in, so the task does not
        // read static state that could change while it runs.
        var fetch = FetchAsync(address, Policy(), VantorManager.appToken, RequestTimeout, VantorManager.buildSettings.maxDocumentBytes);
        yield return Wait.For(fetch);
        // Result is read only after success, because reading it on a faulted or cancelled task
        // would throw inside the routine and initialized would not be set.
        var outcome = fetch.IsCompletedSuccessfully ? fetch.Result : null;
        if (outcome == null)
        {
            // A cancelled task has no Exception, which is when the fixed text is used; a faulted
            // one is named by the type of its innermost cause.
            Log.Error("[REMOTECONFIG] 1st remote config error: " + (fetch.Exception?.GetBaseException().GetType().Name ?? "the fetch did not finish"));
            Log.Error("Problem with getting 1st remote config.");
            initialized = true;
            yield break;
        }

        foreach (var error in outcome.Errors)
        {
            Log.Error(error);
        }

        foreach (var warning in outcome.Warnings)
        {
            Log.Warning("[REMOTECONFIG] " + warning);
        }

        if (outcome.Document != null && outcome.Response != null)
        {
            // For a fetched document the three flags come from the version answer, not from the
            // document's own fields, which are used when a local copy is applied.
            Apply(outcome.Document, outcome.Response.debug, outcome.Response.mediation_debugger, outcome.Response.gdpr);
            source = VantorConfigSource.Fetched;
            // Stores the text exactly as received, so the next start parses and checks it again.
            // This comes after Apply, and a failed write does not undo the configuration now in
            // force.
            EmbedConfig(outcome.DocumentText, VantorConfig.gameId);
        }

        initialized = true;
    }

    /// <summary>
    /// The two requests, off the main thread and without touching any state. Every failure ends
    /// with a null document and the lines to log.
    /// </summary>
    public static async Task<VantorFetchOutcome> FetchAsync(Uri versionAddress, VantorWebPolicy policy, string bearerToken, TimeSpan timeout, int maxBytes)
    {
        // The version answer is a small record, so it is capped at 65536 bytes, or at maxBytes if
        // that is lower: a limit of 10000 stays 10000. After ConfigureAwait(false) the rest may
        // run on a pool thread, which is why errors are collected here and not logged.
        var first = await VantorWeb.GetAsync(versionAddress, bearerToken, policy, timeout, Math.Min(maxBytes, 64 * 1024)).ConfigureAwait(false);
        if (!first.Succeeded || first.Body.Trim().Length == 0)
        {
            // An empty body on a successful request has no transport error to report, so it yields
            // only the general line.
            var failed = new VantorFetchOutcome();
            if (!first.Succeeded)
            {
                failed.Errors.Add("[REMOTECONFIG] 1st remote config error: Error while fetching remote config from " + VantorWebPolicy.Describe(versionAddress) + ": " + first.Error);
            }

            failed.Errors.Add("Problem with getting 1st remote config.");
            return failed;
        }

        RemoteConfigResponse? response;
        // Tells the two failures apart in the log: set when the answer does not parse, null when
        // it parsed but has no url.
        string? problem = null;
        try
        {
            response = VantorJson.Deserialize<RemoteConfigResponse>(first.Body);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            response = null;
            problem = e.Message;
        }

        if (response == null || string.IsNullOrWhiteSpace(response.url))
        {
            var failed = new VantorFetchOutcome();
            failed.Errors.Add("[REMOTECONFIG] 1st remote config error: the version answer " + (problem != null ? "does not parse: " + problem : "names no document `url`"));
            failed.Errors.Add("Problem with getting 1st remote config.");
            return failed;
        }

        // The address was chosen by the server's answer, so it is checked against the policy
        // before any request is made. A text that is not an absolute address becomes null and is
        // refused in the same branch.
        var documentAddress = TryUri(response.url.Trim());
        if (documentAddress == null || !policy.IsAllowed(documentAddress))
        {
            var failed = new VantorFetchOutcome();
            failed.Errors.Add($"[REMOTECONFIG] 2nd remote config error: the document address `{VantorWebPolicy.Describe(documentAddress)}` is not allowed (HTTPS to the config server's host or a configured one; HTTP only for loopback)");
            failed.Errors.Add("Problem with getting 2nd remote config from URL: " + VantorWebPolicy.Describe(documentAddress));
            return failed;
        }

        // No bearer token goes with this request, since the document may be on another configured
        // host. The full maxBytes limit applies here.
        var second = await VantorWeb.GetAsync(documentAddress, null, policy, timeout, maxBytes).ConfigureAwait(false);
        if (!second.Succeeded || second.Body.Trim().Length == 0)
        {
            var failed = new VantorFetchOutcome();
            if (!second.Succeeded)
            {
                failed.Errors.Add("[REMOTECONFIG] 2nd remote config error: Error while fetching remote config from " + VantorWebPolicy.Describe(documentAddress) + ": " + second.Error);
            }

            failed.Errors.Add("Problem with getting 2nd remote config from URL: " + VantorWebPolicy.Describe(documentAddress));
            return failed;
        }

        var outcome = new VantorFetchOutcome();
        if (!TryParseDocument(second.Body, out var document, out var error, outcome.Warnings))
        {
            // A fresh outcome is returned so that warnings gathered before the refusal are not
            // logged for a document that is not used.
            var failed = new VantorFetchOutcome();
            failed.Errors.Add($"[REMOTECONFIG] 2nd remote config error: the document from `{VantorWebPolicy.Describe(documentAddress)}` was refused, the configuration in force stays: {error}");
            return failed;
        }

        return new VantorFetchOutcome { Document = document, DocumentText = second.Body, Response = response }.WithWarnings(outcome.Warnings);
    }

    /// <summary>
    /// The version request's address, every value escaped; null when the config server is not an
    /// HTTPS address (or HTTP on loopback).
    /// </summary>
    public static Uri? BuildRemoteConfigUrl()
    {
        var server = TryUri(ConfigServer);
        if (server == null || !VantorWebPolicy.IsSafeScheme(server))
        {
            return null;
        }

        // The upper bound is exclusive, so ids run from 100000000 to 899999999 and have nine
        // digits.
        var requestId = s_requestIds.Next(100000000, 900000000);
        var tail = string.Format(
            CultureInfo.InvariantCulture,
            "{0}/{1}?request_id={2}&device_idfa={3}&device_id={4}",
            Uri.EscapeDataString(VantorConfig.gameId),
            Uri.EscapeDataString(VantorManager.appVersion),
            requestId,
            Uri.EscapeDataString(VantorManager.deviceIDFA),
            Uri.EscapeDataString(VantorManager.deviceId));
        // GetLeftPart drops any query or fragment from the server setting but keeps its path.
        // VersionPath starts with a slash, so the trailing one is trimmed: a server path of /base/
        // gives /base/configs/version/ and then the tail.
        return TryUri(server.GetLeftPart(UriPartial.Path).TrimEnd('/') + VersionPath + tail);
    }

    public static Uri? GetRemoteConfigUrl() => BuildRemoteConfigUrl();

    /// <summary>
    /// Parses and checks a whole document: a text that does not parse, holds a wrong type or is
    /// not an object is refused; a missing or null section takes its defaults; unusable tuning
    /// values go back to their defaults with a warning each.
    /// </summary>
    public static bool TryParseDocument(string text, out VantorRemoteJSONConfig document, out string error, List<string>? warnings = null)
    {
        // Set first so that each refusal hands back a usable default document, never null.
        document = new VantorRemoteJSONConfig();
        error = string.Empty;
        VantorRemoteJSONConfig? parsed;
        try
        {
            // The root is checked before deserialising, so that texts such as [] or null, which
            // are valid JSON, get a clear message. The probe is disposed before the text is read a
            // second time.
            using (var probe = JsonDocument.Parse(text))
            {
                if (probe.RootElement.ValueKind != JsonValueKind.Object)
                {
                    error = "the document is not a JSON object";
                    return false;
                }
            }

            parsed = VantorJson.Deserialize<VantorRemoteJSONConfig>(text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return false;
        }

        if (parsed == null)
        {
            error = "the document is empty";
            return false;
        }

        // An explicit null in the JSON overwrites a property's initial value, so the sections are
        // filled in here; Apply and its readers rely on them not being null.
        parsed.game_config ??= new RemoteGameConfig();
        parsed.game_settings ??= new VantorGameSettings();
        parsed.game_settings.Normalise();
        parsed.internals ??= new VantorGameInternals();
        parsed.ad_config ??= new VantorAdsConfig();
        parsed.ad_internals ??= new VantorAdsInternals();
        parsed.ad_internals.Normalise();
        parsed.version ??= string.Empty;
        parsed.gdpr ??= string.Empty;
        if (parsed.localization != null)
        {
            // Rows without a language code are dropped one by one and do not cause the document to
            // be refused. A missing array stays null, and Apply turns it into an empty one.
            parsed.localization = Array.FindAll(parsed.localization, static row => row != null && !string.IsNullOrEmpty(row.code));
        }

        if (parsed.ads_placements != null)
        {
            parsed.ads_placements = Array.FindAll(parsed.ads_placements, static row => row != null);
        }

        // Sanitize changes the record in place and returns one warning for each value it put back.
        // Apply can therefore assign game_config directly, without VantorManager.ApplyGameConfig.
        var found = parsed.game_config.Sanitize();
        warnings?.AddRange(found);
        document = parsed;
        return true;
    }

    /// <summary>Applies a checked document in one go: texts, tuning record, sections and flags.</summary>
    public static void Apply(VantorRemoteJSONConfig document, bool debugFlag, bool mediationDebuggerFlag, bool gdprFlag)
    {
        remoteJsonConfig = document;
        VantorLocalization.Setup(document.localization ?? []);
        VantorManager.remoteConfig = document.game_config;
        gameSettings = document.game_settings;
        gameInternalSettings = document.internals;
        adsConfig = document.ad_config;
        adsInternalSettings = document.ad_internals;
        adsPlacmentSettings = document.ads_placements;
        version = document.version;
        debug = debugFlag;
        mediation_debugger = mediationDebuggerFlag;
        gdpr = gdprFlag;
    }

    /// <summary>Applies the stored copy, else the shipped one, else keeps the defaults. A copy that fails its checks is passed over whole.</summary>
    public static void LoadLocalGameConfig(string gameId, string appVersion)
    {
        // The name holds the application version, so after an update from 1.0 to 1.1 the copy
        // stored by 1.0 is not found and the shipped document is tried.
        var name = DocumentName(gameId, appVersion);
        var folder = VantorManager.dataFolder;
        if (folder != null)
        {
            var stored = Path.Combine(folder, name);
            // A stored copy that cannot be read or is refused falls through to the shipped
            // document.
            if (File.Exists(stored) && TryApplyLocal(stored, VantorConfigSource.Stored))
            {
                return;
            }
        }

        var shipped = VantorManager.startOptions.ShippedDocumentPath;
        if (shipped != null && File.Exists(shipped) && TryApplyLocal(shipped, VantorConfigSource.Shipped))
        {
            return;
        }

        // Nothing usable on the device: the texts built into the game, and the defaults.
        VantorLocalization.Setup([]);
    }

    /// <summary>Stores a fetched document for the next start, written whole.</summary>
    public static void EmbedConfig(string jsonString, string gameId)
    {
        var folder = VantorManager.dataFolder;
        if (folder == null)
        {
            return;
        }

        try
        {
            // The name must match the one LoadLocalGameConfig looks for. Init copies appVersion
            // from this same build setting, so the next start of the same version finds the file.
            VantorFiles.WriteWhole(Path.Combine(folder, DocumentName(gameId, VantorManager.buildSettings.appVersion)), jsonString);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save exception: " + e.Message);
        }
    }

    public static bool IsWebRequestError(VantorWebResult result) => !result.Succeeded;

    public static bool GetBannerSettings() => BannerSettingsResolver(gameInternalSettings, adsInternalSettings);

    public static bool BannerSettingsResolver(VantorGameInternals internals, VantorAdsInternals adInternals)
    {
        // The ad section's banner_enabled is text and wins only when the switch is on and the text
        // reads as a boolean. With the switch on, "False" turns banners off, while null, "" or "1"
        // falls back to the internals' own flag.
        if (internals.use_banner_version_settings && bool.TryParse(adInternals.banner_enabled?.Trim(), out var perVersion))
        {
            return perVersion;
        }

        return internals.banner_enabled;
    }

    public static bool IsGdprEnabled() => gameInternalSettings.gdpr_enabled;

    public static bool IsGdprForEurope() => gdpr;

    /// <summary>
    /// True only when the document enables GDPR handling and the region flag is set as well. It
    /// does not consult GdprManager.Consent.
    /// </summary>
    public static bool IsNotUserConsentSet() => gameInternalSettings.gdpr_enabled && gdpr;

    /// <summary>
    /// Clears only this class's state; VantorManager.ResetForNewRun resets the tuning record and
    /// the localised texts.
    /// </summary>
    internal static void ResetForNewRun()
    {
        remoteJsonConfig = new VantorRemoteJSONConfig();
        gameSettings = new VantorGameSettings();
        gameInternalSettings = new VantorGameInternals();
        adsConfig = new VantorAdsConfig();
        adsInternalSettings = new VantorAdsInternals();
        adsPlacmentSettings = null;
        version = string.Empty;
        debug = mediation_debugger = gdpr = false;
        initialized = false;
        source = VantorConfigSource.Defaults;
    }

    /// <summary>
    /// Returns false before touching any state, so the caller can go on to the next candidate.
    /// </summary>
    private static bool TryApplyLocal(string path, VantorConfigSource from)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"LoadLocalGameConfig exception: `{path}`: {e.Message}");
            return false;
        }

        // A blank file is passed over without a log line, unlike one that fails to parse.
        if (text.Trim().Length == 0)
        {
            return false;
        }

        var warnings = new List<string>();
        if (!TryParseDocument(text, out var document, out var error, warnings))
        {
            Log.Error($"LoadLocalGameConfig Resources exception: `{path}`: {error}");
            return false;
        }

        foreach (var warning in warnings)
        {
            Log.Warning("[REMOTECONFIG] " + warning);
        }

        // Here the flags come from the document itself. Its gdpr field is text: "true" in any
        // letter case sets the flag, while "", "1" or other text leaves it false.
        Apply(document, document.debug, document.mediation_debugger, bool.TryParse(document.gdpr.Trim(), out var region) && region);
        source = from;
        return true;
    }

    /// <summary>
    /// Gives null instead of throwing, so callers treat a malformed address like a refused one.
    /// </summary>
    private static Uri? TryUri(string text) => Uri.TryCreate(text, UriKind.Absolute, out var uri) ? uri : null;

    private static VantorFetchOutcome WithWarnings(this VantorFetchOutcome outcome, List<string> warnings)
    {
        outcome.Warnings.AddRange(warnings);
        return outcome;
    }
}
