namespace Bonebrew.Engine;

/// <summary>What a routine waits for before it goes on.</summary>
public enum WaitKind
{
    /// <summary>The next frame (the default of <see cref="Wait"/>).</summary>
    NextFrame,

    /// <summary>Seconds of scaled game time.</summary>
    Seconds,

    /// <summary>Seconds of real time, also while the game is paused.</summary>
    RealSeconds,

    /// <summary>Until a condition holds, checked once per frame.</summary>
    Until,

    /// <summary>While a condition holds, checked once per frame.</summary>
    While,

    /// <summary>Until a nested routine ends.</summary>
    Routine,

    /// <summary>Until a task completes.</summary>
    Task,
}
