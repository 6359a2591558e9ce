namespace Bonebrew.Game.Core;

/// <summary>One level of a run as a report shows it.</summary>
/// <param name="Level">The saved level number it was played at.</param>
/// <param name="Result">"victory" or "defeat" once ended; else where it stands ("loading", "ready", "starting", "playing", "failed").</param>
/// <param name="Reason">The reason of a defeat; empty otherwise.</param>
/// <param name="Seconds">The level clock, in seconds.</param>
public sealed record LevelReport(int Level, string Result, string Reason, float Seconds);
