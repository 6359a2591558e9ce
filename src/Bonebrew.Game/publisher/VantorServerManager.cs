namespace VantorSpace;

/// <summary>
/// The publisher server's time, asked of the config server's "/info". The request runs off the
/// main thread; <see cref="GetServerTime"/> never waits for it and answers from the last reply.
/// </summary>
public static class VantorServerManager
{
    private static int s_lastServerTime = -1;
    private static double s_lastReplyAt;
    private static Task<int>? s_pending;

    /// <summary>The server time from the last answer, moved on by the real time since; -1 when unknown. Starts a refresh when none runs.</summary>
    public static int GetServerTime()
    {
        if (s_pending is not { IsCompleted: false })
        {
            if (s_pending is { IsCompletedSuccessfully: true } done)
            {
                Remember(done.Result);
            }

            s_pending = GetServerTimeAsync();
        }

        if (s_lastServerTime < 0)
        {
            return -1;
        }

        var now = Engine.Current?.Clock.Realtime ?? s_lastReplyAt;
        return s_lastServerTime + (int)Math.Round(now - s_lastReplyAt);
    }

    /// <summary>Asks the server once; -1 for any failure (no server set, no answer within the time-out, a bad answer).</summary>
    public static async Task<int> GetServerTimeAsync()
    {
        var server = VantorRemoteConfig.ConfigServer;
        if (server.Length == 0 || !Uri.TryCreate(server + "/info", UriKind.Absolute, out var address))
        {
            return -1;
        }

        var timeout = TimeSpan.FromSeconds(VantorManager.startOptions.ServerTimeTimeoutSeconds ?? VantorManager.buildSettings.serverTimeTimeoutSeconds);
        var result = await VantorWeb.GetAsync(address, VantorManager.appToken, VantorRemoteConfig.Policy(), timeout, 16 * 1024).ConfigureAwait(false);
        if (!result.Succeeded || result.StatusCode != 200)
        {
            return -1;
        }

        try
        {
            return VantorJson.Deserialize<VantorServerTime>(result.Body)?.ts_int ?? -1;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning("Error parsing server response: " + e.Message);
            return -1;
        }
    }

    /// <summary>Keeps a server answer as the latest known time.</summary>
    internal static void Remember(int serverTime)
    {
        if (serverTime >= 0)
        {
            s_lastServerTime = serverTime;
            s_lastReplyAt = Engine.Current?.Clock.Realtime ?? 0;
        }
    }

    internal static void ResetForNewRun()
    {
        s_lastServerTime = -1;
        s_lastReplyAt = 0;
        s_pending = null;
    }
}
