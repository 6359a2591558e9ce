namespace Bonebrew.Game.Platform;

/// <summary>Why a load or a display failed, with the waterfall that led there.</summary>
public sealed record AdError(string Message, AdWaterfallInfo Waterfall);
