namespace VantorSpace;

/// <summary>
/// The publisher layer's build settings, shipped as "content/config/vantor_settings.json": the
/// game's id and token at the publisher, the servers to talk to (none by default), the pages the
/// consent popup links to and the limits on every request. Kept out of the code so that a build
/// for another publisher account changes a file, not the source.
/// </summary>
public sealed class VantorBuildSettings
{
    public string gameId = string.Empty;
    public string appToken = string.Empty;
    public string appVersion = "0.1";
    public string mediationSdkKey = string.Empty;

    /// <summary>Base address of the config server ("" for none: the stored or shipped document only). Also answers the server time.</summary>
    public string configServer = string.Empty;

    /// <summary>Where analytics batches are posted ("" for none: events go to the data folder only).</summary>
    public string analyticsCollector = string.Empty;

    /// <summary>Further origins the configuration document may be fetched from (the config server's own is always allowed).</summary>
    public string[] configHosts = [];

    /// <summary>Origins <c>OpenURL</c> may open (HTTPS only).</summary>
    public string[] openUrlHosts = [];

    public string gdprTermOfUseLink = string.Empty;
    public string gdprPrivacyPolicyLink = string.Empty;

    public float requestTimeoutSeconds = 5f;
    public int maxDocumentBytes = 1024 * 1024;
    public float consentWaitSeconds = 30f;
    public float idfaWaitSeconds = 2f;
    public float serverTimeTimeoutSeconds = 3f;

    /// <summary>Reads the settings file; a missing or broken one logs an error naming the file and field, and the defaults stay.</summary>
    public static VantorBuildSettings Load(string? path)
    {
        if (path == null || !File.Exists(path))
        {
            return new VantorBuildSettings();
        }

        try
        {
            var settings = VantorJson.Deserialize<VantorBuildSettings>(File.ReadAllText(path)) ?? new VantorBuildSettings();
            settings.Normalise(path);
            return settings;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Publisher settings `{path}` could not be read: {e.Message}; the defaults are used.");
            return new VantorBuildSettings();
        }
    }

    private void Normalise(string path)
    {
        gameId ??= string.Empty;
        appToken ??= string.Empty;
        appVersion = string.IsNullOrWhiteSpace(appVersion) ? "0.1" : appVersion;
        mediationSdkKey ??= string.Empty;
        configServer ??= string.Empty;
        analyticsCollector ??= string.Empty;
        configHosts ??= [];
        openUrlHosts ??= [];
        gdprTermOfUseLink ??= string.Empty;
        gdprPrivacyPolicyLink ??= string.Empty;
        if (!(requestTimeoutSeconds > 0f && requestTimeoutSeconds <= 60f))
        {
            Log.Error($"Publisher settings `{path}`: `requestTimeoutSeconds` = {requestTimeoutSeconds} is outside 0..60; using 5.");
            requestTimeoutSeconds = 5f;
        }

        if (maxDocumentBytes is < 1024 or > 64 * 1024 * 1024)
        {
            Log.Error($"Publisher settings `{path}`: `maxDocumentBytes` = {maxDocumentBytes} is outside 1 KiB..64 MiB; using 1 MiB.");
            maxDocumentBytes = 1024 * 1024;
        }

        if (!(consentWaitSeconds >= 0f && consentWaitSeconds <= 3600f))
        {
            consentWaitSeconds = 30f;
        }

        if (!(idfaWaitSeconds >= 0f && idfaWaitSeconds <= 60f))
        {
            idfaWaitSeconds = 2f;
        }

        if (!(serverTimeTimeoutSeconds > 0f && serverTimeTimeoutSeconds <= 60f))
        {
            serverTimeTimeoutSeconds = 3f;
        }
    }
}
