namespace Bonebrew.Game.Platform;

/// <summary>One network the mediation SDK works with.</summary>
public sealed record MediatedNetwork(string Name, string AdapterVersion, string SdkVersion);
