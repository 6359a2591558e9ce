namespace Bonebrew.Game.Platform;

/// <summary>One event from the mediation SDK: what happened, to which format, with the ad's information or the error.</summary>
public sealed record AdMediationReport(MediationEvent Event, AdFormat Format, AdInfo Info, AdError? Error = null);
