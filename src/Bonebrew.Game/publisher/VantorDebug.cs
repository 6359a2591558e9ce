namespace VantorSpace;

/// <summary>Reports logged exceptions as "unity_exception", at most one per five seconds.</summary>
public static class VantorDebug
{
    public static float _lastEventTimestamp;

    [ThreadStatic]
    private static bool t_reporting;

    /// <summary>The log listener; messages logged off the main thread are reported from the main thread.</summary>
    public static void LogCallback(LogMessage message)
    {
        if (message.Kind != LogKind.Exception || t_reporting)
        {
            return;
        }

        var engine = Engine.Current;
        if (engine == null)
        {
            return;
        }

        if (!engine.MainThread.IsMainThread)
        {
            engine.MainThread.Post(static state => LogCallback((LogMessage)state!), message);
            return;
        }

        LogCallback(message.Text, message.StackTrace, (float)engine.Clock.Realtime, engine.Scenes.ActiveScene.Name);
    }

    /// <summary>The reporter's rule, with the clock and scene given.</summary>
    public static void LogCallback(string condition, string stackTrace, float now, string scene)
    {
        if (now - _lastEventTimestamp <= 5f)
        {
            return;
        }

        _lastEventTimestamp = now;
        t_reporting = true;
        try
        {
            var report = new VantorEngineException { scene = scene ?? string.Empty, exception = condition ?? string.Empty, stackTrace = stackTrace ?? string.Empty };
            Vantor.SendEvent("unity_exception", VantorJson.Serialize(report));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Info("Exception report failed: " + e.Message);
        }
        finally
        {
            t_reporting = false;
        }
    }

    internal static void ResetForNewRun() => _lastEventTimestamp = 0f;
}
