using VantorSpace;

namespace Bonebrew.Game.Ads;

/// <summary>The game's level events, forwarded to the publisher layer with an empty context.</summary>
public static class AnalyticEvents
{
    public static bool enableLogs;

    public static void LevelStart(int level) => Vantor.LevelStart(level, string.Empty);

    public static void LevelFail(int level) => Vantor.LevelFail(level, string.Empty);

    public static void LevelComplete(int level) => Vantor.LevelComplete(level, string.Empty);

    public static void Log(string text)
    {
    }
}
