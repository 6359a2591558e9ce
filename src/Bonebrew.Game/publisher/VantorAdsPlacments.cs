namespace VantorSpace;

/// <summary>One entry of the "ads_placements" table: a placement and whether it is on.</summary>
public sealed class VantorAdsPlacments
{
    public string placement = string.Empty;
    public string status = string.Empty;
    public string type = string.Empty;
}
