using System.Globalization;

namespace VantorSpace;

/// <summary>
/// Counts the time the game runs without reaching the publisher's server, keeps the total in the
/// settings file across runs and reports it as "offline_time" once the server answers again. The
/// server is asked once a second, one request at a time; the request is awaited, never waited for on
/// the main thread. Without a server set there is nothing to reach, so nothing is asked or counted.
/// The total is cleared only once its report was handed over.
/// </summary>
public static class VantorOfflineManager
{
    public static float WaitForSecounds = 10f;
    public static VantorSavedSettings SavedSettings = new();
    public static string SavePath = string.Empty;
    public static float _startTime;
    public static bool _isServerOffline;

    private static CancellationTokenSource? _offlineTokenSource;
    private static Routine? s_loop;

    /// <summary>How server time is asked; the real server unless a test says otherwise.</summary>
    public static Func<Task<int>> ServerTimeSource { get; set; } = VantorServerManager.GetServerTimeAsync;

    /// <summary>True while the tracking loop runs.</summary>
    public static bool IsTracking => s_loop is { IsRunning: true };

    public static void StartTracking(VantorSavedSettings settings, string savePath, float waitForSeconds)
    {
        SavedSettings = settings;
        SavePath = savePath;
        WaitForSecounds = waitForSeconds;
        _startTime = 0f;
        CancelOfflineTask();
        if (VantorRemoteConfig.ConfigServer.Length == 0)
        {
            // No server to reach: a loop here would only count a run as offline, save the settings
            // file every few seconds and report to nobody.
            Log.Info("Offline time: no server is set; offline time is not tracked.");
            return;
        }

        _offlineTokenSource = new CancellationTokenSource();
        s_loop = VantorManager.instance?.StartRoutine(Loop(_offlineTokenSource.Token));
    }

    public static void CancelOfflineTask()
    {
        if (_offlineTokenSource == null)
        {
            return;
        }

        _offlineTokenSource.Cancel();
        _offlineTokenSource.Dispose();
        _offlineTokenSource = null;
        s_loop?.Stop();
        s_loop = null;
    }

    /// <summary>One tick's bookkeeping, given the server's answer (-1: offline) and the real clock when the question was asked.</summary>
    public static void OfflineTimeTracker(int serverTime, float now, float nowAfter)
    {
        _isServerOffline = IsServerOffline(serverTime);
        if (!_isServerOffline)
        {
            VantorServerManager.Remember(serverTime);
            _startTime = 0f;
            if (SavedSettings.offlineTime == 0f)
            {
                return;
            }

            if (SendEvent(AdjustTimeForAnalytics(SavedSettings.offlineTime)))
            {
                SavedSettings.offlineTime = 0f;
                VantorManager.offlineTime = 0f;
                SaveOfflineTime();
            }

            return;
        }

        if (_startTime == 0f)
        {
            _startTime = nowAfter > 0f ? nowAfter : float.Epsilon;
        }
        else if (now - _startTime >= WaitForSecounds)
        {
            SavedSettings.offlineTime += now - _startTime;
            VantorManager.offlineTime = SavedSettings.offlineTime;
            SaveOfflineTime();
            _startTime = now;
        }
    }

    /// <summary>Sends "offline_time"; true when the event was handed over.</summary>
    public static bool SendEvent(string context) => VantorManager.SendEvent("offline_time", 0, 0, context);

    /// <summary>Seconds as a whole decimal number, halves to even.</summary>
    public static string AdjustTimeForAnalytics(float seconds) =>
        ((long)Math.Round(seconds, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    public static void SaveOfflineTime()
    {
        if (SavePath.Length == 0)
        {
            return;
        }

        try
        {
            VantorFiles.WriteWhole(SavePath, VantorJson.Serialize(SavedSettings));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Setting save exception: " + e.Message);
        }
    }

    public static bool IsServerOffline(int serverTime) => serverTime == -1;

    internal static void ResetForNewRun()
    {
        _offlineTokenSource?.Dispose();
        _offlineTokenSource = null;
        s_loop = null;
        _startTime = 0f;
        _isServerOffline = false;
        SavedSettings = new VantorSavedSettings();
        SavePath = string.Empty;
        WaitForSecounds = 10f;
        ServerTimeSource = VantorServerManager.GetServerTimeAsync;
    }

    private static IEnumerator<Wait> Loop(CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            var now = (float)Engine.Current!.Clock.Realtime;
            var ask = ServerTimeSource();
            yield return Wait.For(ask);
            if (cancel.IsCancellationRequested)
            {
                yield break;
            }

            OfflineTimeTracker(ask.IsCompletedSuccessfully ? ask.Result : -1, now, (float)Engine.Current!.Clock.Realtime);
            yield return Wait.RealSeconds(1f);
        }
    }
}
