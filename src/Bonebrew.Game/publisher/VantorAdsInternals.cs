namespace VantorSpace;

/// <summary>The "ad_internals" section: ad unit ids and the per-version banner switch.</summary>
public sealed class VantorAdsInternals
{
    public string banner_id = string.Empty;
    public string interstitial_id = string.Empty;
    public string rewarded_id = string.Empty;
    public string? banner_enabled;

    public void Normalise()
    {
        banner_id ??= string.Empty;
        interstitial_id ??= string.Empty;
        rewarded_id ??= string.Empty;
    }
}
