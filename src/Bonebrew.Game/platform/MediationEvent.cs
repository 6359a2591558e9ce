namespace Bonebrew.Game.Platform;

/// <summary>What the mediation SDK reports about an ad.</summary>
public enum MediationEvent
{
    Loaded,
    LoadFailed,
    DisplayFailed,
    Displayed,
    RewardReceived,
    Hidden,
    RevenuePaid,
}
