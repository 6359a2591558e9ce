namespace Bonebrew.Game.Core;

/// <summary>One level of a run as a report shows it.</summary>
/// <param name="Level">The saved level number it was played at.</param>
/// <param name="Result">"victory" or "defeat" once ended; else where it stands ("loading", "ready", "starting", "playing", "failed").</param>
/// <param name="Reason">The reason of a defeat, or the error of a level that failed to load; empty otherwise.</param>
/// <param name="Seconds">The level clock, in seconds.</param>
/// <param name="Cause">What ended it: <see cref="EnemyCauldronFell"/>, <see cref="PlayerCauldronFell"/>, <see cref="TimeRanOut"/>, <see cref="LoadFailed"/>; empty while it runs.</param>
/// <param name="File">The level file it is played on; empty when not known.</param>
/// <param name="UnitsRecruited">Units the player's recruiter made in the level so far.</param>
public sealed record LevelReport(int Level, string Result, string Reason, float Seconds, string Cause = "", string File = "", int UnitsRecruited = 0)
{
    /// <summary>What the hero did in the level; null when no hero took the field.</summary>
    public Bonebrew.Game.Character.HeroStats? Hero { get; init; }

    public const string EnemyCauldronFell = "enemyCauldronDestroyed";
    public const string PlayerCauldronFell = "playerCauldronDestroyed";
    public const string TimeRanOut = "timeRanOut";
    public const string LoadFailed = "loadFailed";

    /// <summary>The result of a level whose start-up failed.</summary>
    public const string FailedResult = "failed";

    /// <summary>The report line of a level that failed to load: no clock, the error as its reason.</summary>
    public static LevelReport Failed(int level, string error) => new(level, FailedResult, error, 0f, LoadFailed);

    /// <summary>The report line of an ended level.</summary>
    public static LevelReport Of(LevelResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        // A level ends by a cauldron falling (no reason of its own) or by the timer (its reason).
        var cause = result.Victory ? EnemyCauldronFell
            : result.Reason == LevelTimer.TimeOutReason ? TimeRanOut
            : PlayerCauldronFell;
        return new LevelReport(result.Level, result.Victory ? "victory" : "defeat", result.Reason, result.Seconds, cause, result.File, result.UnitsRecruited);
    }
}
