namespace Bonebrew.Game.Platform;

/// <summary>What the mediation SDK tells about one ad: who served it, what it earned (currency units) and how it loaded.</summary>
public sealed record AdInfo(
    string NetworkName,
    string NetworkPlacement,
    double Revenue,
    string AdUnitIdentifier,
    string CreativeIdentifier,
    string Placement,
    AdFormat Format,
    AdWaterfallInfo Waterfall)
{
    public static AdInfo Empty(AdFormat format, string adUnit = "", string placement = "") =>
        new(string.Empty, string.Empty, 0, adUnit, string.Empty, placement, format, AdWaterfallInfo.None);
}
