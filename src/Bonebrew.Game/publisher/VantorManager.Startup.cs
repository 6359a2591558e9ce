namespace VantorSpace;

public sealed partial class VantorManager
{
    /// <summary>The start-up sequence. Each wait has an end, so the loading screen always moves on.</summary>
    private IEnumerator<Wait> StartupRoutine()
    {
        // Consent: the native consent-management popup is waited for (a desktop answers "Done" at
        // once), at most the consent wait. The game's own consent popup is shown on first start
        // but never holds the game: it stays above the loading screen and the game until it is
        // answered, and nothing is recorded or sent meanwhile.
        var consentAskedAt = Engine.Clock.Realtime;
        native.ShowConsentManagementPopup(GooleCMPCallback);
        GdprManager.init();
        while (googleCMPPopupStatus != "Done" && Engine.Clock.Realtime - consentAskedAt < buildSettings.consentWaitSeconds)
        {
            yield return Wait.NextFrame;
        }

        if (googleCMPPopupStatus != "Done")
        {
            Log.Warning($"Consent management: no answer within {buildSettings.consentWaitSeconds} s; start-up goes on.");
        }

        yield return Wait.For(AdvertisingIdRoutine());

        yield return Wait.For(VantorRemoteConfig.RemoteConfigRoutine());
        if (VantorRemoteConfig.version.Length > 0)
        {
            appVersion = VantorRemoteConfig.version;
        }

        native.Init(appToken, VantorConfig.gameId);
        if (VantorRemoteConfig.gameSettings.adjust_id.Length > 0)
        {
            VantorAttribution.Init();
        }

        if (VantorRemoteConfig.gameSettings.facebook_id.Length > 0)
        {
            native.InitializeSocial();
        }

        Vantor.Ads?.Init();
        initialized = true;
        stopwatch.Stop();
        SendEvent("app_start", vantorVersion + "; Load time: " + stopwatch.ElapsedMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "ms");
        SendEvent("fcm_token", SafePushToken());
        StartRoutine(FrameRateRoutine());
        if (VantorRemoteConfig.gameInternalSettings.offline_time_enabled)
        {
            VantorOfflineManager.StartTracking(vantorSavedSettings, vantorSavePath, offlineWaitForSeconds);
        }
    }

    /// <summary>Asks the native side for the advertising id, waiting at most the id wait; an id that cannot be read is the all-zero GUID.</summary>
    private IEnumerator<Wait> AdvertisingIdRoutine()
    {
        var deadline = Engine.Clock.Realtime + buildSettings.idfaWaitSeconds;
        try
        {
            native.DetermineAdvertisingInfo();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Advertising id lookup failed: " + e.Message);
        }

        yield return Wait.NextFrame;
        while (ReadCheckIdfa() && Engine.Clock.Realtime < deadline)
        {
            yield return Wait.NextFrame;
        }

        try
        {
            var id = native.Idfa;
            deviceIDFA = string.IsNullOrWhiteSpace(id) ? ZeroGuid : id;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            deviceIDFA = ZeroGuid;
            // The message of the failure only: the id itself is never logged.
            Log.Info("Advertising id unreadable: " + e.Message);
        }
    }

    private static bool ReadCheckIdfa()
    {
        try
        {
            return native.CheckIdfa;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Advertising id check failed: " + e.Message);
            return false;
        }
    }

    private static string SafePushToken()
    {
        try
        {
            return native.PushToken() ?? string.Empty;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Push token unreadable: " + e.Message);
            return string.Empty;
        }
    }

    /// <summary>Samples the frame rate every real second and sends "ping" every 20 samples or when a level starts or ends.</summary>
    private IEnumerator<Wait> FrameRateRoutine()
    {
        var last = Engine.Clock.Realtime;
        framesCountFPS = 0;
        var ticks = 0;
        var previous = _level_started;
        var samples = new List<int>(20);
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            ticks++;
            var now = Engine.Clock.Realtime;
            var elapsed = now - last;
            var sample = elapsed > 0 ? (int)(framesCountFPS / elapsed) : 0;
            framesCountFPS = 0;
            last = now;
            if (_level_started != previous || ticks >= 20)
            {
                var fps = FrameRateText(samples);
                if (previous)
                {
                    SendFPSEvent("ping", vantorSavedSettings.level, vantorSavedSettings.stage, fps);
                }
                else
                {
                    SendFPSEvent("ping", 0, 0, fps);
                }

                samples.Clear();
                ticks = 0;
            }

            if (_level_started == previous)
            {
                samples.Add(sample);
            }

            previous = _level_started;
        }
    }

    /// <summary>The samples as the ping's list, "[58,60,59]"; one string, no text per number.</summary>
    internal static string FrameRateText(List<int> samples)
    {
        // At most 11 characters a number and its comma, and the brackets.
        var length = 2 + (samples.Count * 12);
        var buffer = length <= 512 ? stackalloc char[length] : new char[length];
        var written = 0;
        buffer[written++] = '[';
        for (var i = 0; i < samples.Count; i++)
        {
            if (i > 0)
            {
                buffer[written++] = ',';
            }

            samples[i].TryFormat(buffer[written..], out var digits, default, System.Globalization.CultureInfo.InvariantCulture);
            written += digits;
        }

        buffer[written++] = ']';
        return new string(buffer[..written]);
    }
}
