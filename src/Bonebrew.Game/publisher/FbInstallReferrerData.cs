namespace VantorSpace;

/// <summary>The social network's install referrer, parsed from the attribution's JSON text.</summary>
public sealed class FbInstallReferrerData
{
    public string fb_install_referrer_publisher_platform = string.Empty;
    public string fb_install_referrer_campaign_group_name = string.Empty;
    public string fb_install_referrer_adgroup_name = string.Empty;
}
