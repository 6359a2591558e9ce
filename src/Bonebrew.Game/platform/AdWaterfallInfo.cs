namespace Bonebrew.Game.Platform;

/// <summary>How a load went through the mediated networks.</summary>
public sealed record AdWaterfallInfo(string Name, long LatencyMillis, IReadOnlyList<AdNetworkResponse> NetworkResponses)
{
    public static readonly AdWaterfallInfo None = new(string.Empty, 0, []);
}
