using System.Diagnostics;
using System.Runtime.InteropServices;
using Bonebrew.Game.Ads;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Platform;

namespace VantorSpace;

/// <summary>
/// The publisher layer's manager: identifies the device, keeps the settings file, counts game
/// starts, runs the start-up sequence (consent, advertising id, configuration, bridge,
/// attribution) and then reports itself initialised, which the loading scene waits for. All state
/// is static, one per process; the component sits on the persistent object "[Vantor]" so that it
/// gets frames and can run routines. Every wait in the sequence is bounded: start-up always ends.
/// </summary>
public sealed partial class VantorManager : Component
{
    public const string VANTOR_GAME_START_COUNT = "vantor_game_start_count";
    public const string ZeroGuid = "00000000-0000-0000-0000-000000000000";
    public const string ServiceObjectName = "[Vantor]";

    public static string vantorVersion = "27-09-2023";
    public static VantorManager? instance;
    public static VantorSavedSettings vantorSavedSettings = new();
    public static bool initialized;
    public static bool initStarted;
    public static string trackingPopupStatus = string.Empty;
    public static string googleCMPPopupStatus = string.Empty;
    public static string FCMTokenFromIos = string.Empty;
    public static Stopwatch stopwatch = new();

    /// <summary>The game's tuning values; replaced whole when a configuration is applied. Read it at the moment of use.</summary>
    public static RemoteGameConfig remoteConfig = new();

    public static int framesCountFPS;
    public static int timePause;
    public static string appVersion = string.Empty;
    public static string device = string.Empty;
    public static string deviceId = string.Empty;
    public static string deviceIDFA = ZeroGuid;
    public static string deviceOS = string.Empty;
    public static string vantorSavePath = string.Empty;
    public static bool _level_started;
    public static string source = string.Empty;
    public static string campaign = string.Empty;
    public static string creative = string.Empty;
    public static string tracker = string.Empty;
    public static string externalDeviceId = string.Empty;
    public static string sourceAppId = string.Empty;
    public static float offlineTime;
    public static float offlineWaitForSeconds = 10f;
    public static int gameStartCount;
    public static bool isLoadTimeAlreadySent;

    /// <summary>How this run started the layer.</summary>
    internal static VantorStartOptions startOptions = new() { AskForConsent = false };

    /// <summary>The build settings in force (game id, token, servers, limits).</summary>
    public static VantorBuildSettings buildSettings = new();

    /// <summary>The native side of this run.</summary>
    public static IVantorNative native = new DesktopVantorNative(0);

    /// <summary>The attribution SDK of this run.</summary>
    public static IAttributionSdk attributionSdk = new DesktopAttributionSdk();

    /// <summary>How this run opens web pages.</summary>
    public static IUrlOpener urlOpener = new RecordingUrlOpener();

    /// <summary>The desktop's analytics recorder (files and collector), or null when events go to a phone SDK.</summary>
    public static VantorAnalyticsRecorder? analytics;

    /// <summary>The application's token at the publisher (a build setting), sent as the bearer token.</summary>
    public static string appToken => buildSettings.appToken;

    /// <summary>The data folder of this run, or null when nothing is kept on disk.</summary>
    public static string? dataFolder => startOptions.DataFolder;

    /// <summary>Whole seconds since 1970-01-01 UTC, from the engine's wall clock.</summary>
    public static int CurrentTimestampInSeconds => (int)(Engine.Current?.Clock.UnixSeconds ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    /// <summary>Starts the layer once per process: a second call does nothing.</summary>
    public static void Init()
    {
        if (initStarted)
        {
            return;
        }

        initStarted = true;
        stopwatch.Restart();
        var options = startOptions;
        buildSettings = VantorBuildSettings.Load(options.SettingsPath);
        native = options.Native ?? new DesktopVantorNative(CurrentTimestampInSeconds);
        attributionSdk = options.Attribution ?? new DesktopAttributionSdk();
        urlOpener = options.Urls ?? new DesktopUrlOpener();
        IncreaseGameStartSessionCount();
        vantorSavePath = options.DataFolder == null ? string.Empty : Path.Combine(options.DataFolder, "VantorSettings.json");

        var service = new SceneObject(ServiceObjectName);
        service.DontDestroyOnLoad();
        instance = service.AddComponent<VantorManager>();

        vantorSavedSettings = new VantorSavedSettings();
        LoadSettings();
        source = vantorSavedSettings.source;
        campaign = vantorSavedSettings.campaign;
        creative = vantorSavedSettings.creative;
        tracker = vantorSavedSettings.tracker;
        externalDeviceId = vantorSavedSettings.externalDeviceId;
        sourceAppId = vantorSavedSettings.sourceAppId;
        offlineTime = vantorSavedSettings.offlineTime;

        appVersion = buildSettings.appVersion;
        device = "Desktop " + RuntimeInformation.OSArchitecture.ToString();
        if (string.IsNullOrWhiteSpace(vantorSavedSettings.deviceId))
        {
            // A desktop has no device identifier of its own: make one, and keep it.
            vantorSavedSettings.deviceId = Guid.NewGuid().ToString("D");
            SaveSettings();
        }

        deviceId = vantorSavedSettings.deviceId;
        deviceOS = RuntimeInformation.OSDescription;

        if (native is DesktopVantorNative desktop)
        {
            analytics = new VantorAnalyticsRecorder(options.DataFolder, options.AnalyticsUrl ?? buildSettings.analyticsCollector, buildSettings.requestTimeoutSeconds);
            desktop.Events = analytics.Record;
        }

        native.NotificationsSetup();

        // The stored or shipped document is read before the first frame, so the game's tuning is in
        // force from the start even while the fetch is still under way.
        VantorRemoteConfig.LoadLocalGameConfig(VantorConfig.gameId, appVersion);
        instance.StartRoutine(instance.StartupRoutine());
    }

    /// <summary>Replaces the tuning record, putting unusable values back to their defaults with a warning each.</summary>
    public static void ApplyGameConfig(RemoteGameConfig config)
    {
        foreach (var warning in config.Sanitize())
        {
            Log.Warning("[REMOTECONFIG] " + warning);
        }

        remoteConfig = config;
    }

    /// <summary>Reads the game-start counter from the key-value store, adds one and stores it back.</summary>
    public static void IncreaseGameStartSessionCount()
    {
        var store = PersistentData.Store;
        gameStartCount = store.GetInt(VANTOR_GAME_START_COUNT, 0) + 1;
        store.SetInt(VANTOR_GAME_START_COUNT, gameStartCount);
        try
        {
            store.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save exception: " + e.Message);
        }
    }

    /// <summary>Reads the settings file; a missing one keeps the defaults, a broken one logs "Vantor save file was invalid!" and keeps them too.</summary>
    public static void LoadSettings()
    {
        if (vantorSavePath.Length == 0 || !File.Exists(vantorSavePath))
        {
            return;
        }

        try
        {
            var loaded = VantorJson.Deserialize<VantorSavedSettings>(File.ReadAllText(vantorSavePath));
            if (loaded != null)
            {
                loaded.Normalise();
                vantorSavedSettings = loaded;
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Vantor save file was invalid! `{vantorSavePath}`: {e.Message}");
        }
    }

    /// <summary>Writes the settings file whole; a failure logs "Setting save exception: " and returns false, the settings in memory stay.</summary>
    public static bool SaveSettings()
    {
        if (vantorSavePath.Length == 0)
        {
            return true;
        }

        try
        {
            VantorFiles.WriteWhole(vantorSavePath, VantorJson.Serialize(vantorSavedSettings));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Setting save exception: " + e.Message);
            return false;
        }
    }

    /// <summary>The remote configuration's debug flag.</summary>
    public static bool IsDebuggable() => VantorRemoteConfig.debug;

    public static string GetLocalizedText(string key, string val1 = "", string val2 = "", string val3 = "", string val4 = "", string val5 = "") =>
        VantorLocalization.GetLocalizedText(key, val1, val2, val3, val4, val5);

    public static void OverrideLanguage(VantorLanguages language) => VantorLocalization.OverrideLanguage(language);

    public static int GetServerTime() => VantorServerManager.GetServerTime();

    /// <summary>Sends "game_start" with the load time, once per process.</summary>
    public static void LogGameLoadTime()
    {
        if (isLoadTimeAlreadySent)
        {
            return;
        }

        isLoadTimeAlreadySent = true;
        var loadTime = CurrentTimestampInSeconds - native.GetApplicationStartTimestamp();
        var context = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{{\"load_time\": \" {0}\",", loadTime)
            + string.Format(System.Globalization.CultureInfo.InvariantCulture, "\"session_nr\": \"{0}\"", gameStartCount)
            + "}";
        SendEvent("game_start", context);
    }

    /// <summary>The native side's consent-management status.</summary>
    public void GooleCMPCallback(string status) => googleCMPPopupStatus = status ?? string.Empty;

    public void TrackingPopupCallback(string status) => trackingPopupStatus = status ?? string.Empty;

    public void GetFcmTokenFromIos(string token) => FCMTokenFromIos = token ?? string.Empty;

    /// <summary>
    /// The window lost or regained focus (or the application was paused). Coming back after two
    /// minutes or more re-opens the analytics session.
    /// </summary>
    public static void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            timePause = CurrentTimestampInSeconds;
            return;
        }

        if (timePause > 0 && CurrentTimestampInSeconds - timePause >= 120)
        {
            native.Init(appToken, VantorConfig.gameId);
            SendEvent("app_start", string.Empty);
        }
    }

    /// <summary>Back to a process start (tests, and a new run in the same process).</summary>
    internal static void ResetForNewRun()
    {
        analytics?.Dispose();
        analytics = null;
        instance = null;
        vantorSavedSettings = new VantorSavedSettings();
        initialized = false;
        initStarted = false;
        trackingPopupStatus = string.Empty;
        googleCMPPopupStatus = string.Empty;
        FCMTokenFromIos = string.Empty;
        stopwatch.Reset();
        remoteConfig = new RemoteGameConfig();
        framesCountFPS = 0;
        timePause = 0;
        appVersion = string.Empty;
        device = string.Empty;
        deviceId = string.Empty;
        deviceIDFA = ZeroGuid;
        deviceOS = string.Empty;
        vantorSavePath = string.Empty;
        _level_started = false;
        source = campaign = creative = tracker = externalDeviceId = sourceAppId = string.Empty;
        offlineTime = 0f;
        gameStartCount = 0;
        isLoadTimeAlreadySent = false;
        startOptions = new VantorStartOptions { AskForConsent = false };
        buildSettings = new VantorBuildSettings();
        native = new DesktopVantorNative(0);
        attributionSdk = new DesktopAttributionSdk();
        urlOpener = new RecordingUrlOpener();
        VantorRemoteConfig.ResetForNewRun();
        VantorLocalization.ResetForNewRun();
        VantorServerManager.ResetForNewRun();
        VantorOfflineManager.ResetForNewRun();
        VantorDebug.ResetForNewRun();
        VantorAttribution.ResetForNewRun();
        GdprManager.ResetForNewRun();
    }

    protected override void OnEnable() => Log.MessageReceived += VantorDebug.LogCallback;

    protected override void OnDisable()
    {
        Log.MessageReceived -= VantorDebug.LogCallback;
        VantorOfflineManager.CancelOfflineTask();
    }

    protected override void Update()
    {
        framesCountFPS++;
        analytics?.Pump();
    }

    protected override void OnDestroy() => analytics?.Flush();
}
