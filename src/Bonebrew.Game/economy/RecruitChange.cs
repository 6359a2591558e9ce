namespace Bonebrew.Game.Economy;

/// <summary>What changed in one line of a <see cref="Recruiter"/>.</summary>
public enum RecruitChange
{
    /// <summary>A paid unit joined the queue.</summary>
    Queued,

    /// <summary>A queued unit left the queue (summoned next, or cancelled).</summary>
    Dequeued,

    /// <summary>A unit was summoned and the cooldown started.</summary>
    Summoned,

    /// <summary>The level refused the unit; the cooldown started all the same.</summary>
    SummonRefused,

    /// <summary>Gold was given back.</summary>
    Refunded,

    /// <summary>The cooldown ended with nothing queued.</summary>
    CooldownEnded,
}
