/*
 * Holds pacing values in plain mutable fields with no range checks; between_interstitial_array
 * stays null until something assigns it.
 */
namespace VantorSpace;

/// <summary>The "ad_config" section: interstitial pacing.</summary>
public sealed class VantorAdsConfig
{
    public int after_start = 30;
    public int between_interstitial = 35;
    public int[]? between_interstitial_array;
    public int after_rewarded = 45;
    public int after_first_start;
    public bool test_ads;
}
