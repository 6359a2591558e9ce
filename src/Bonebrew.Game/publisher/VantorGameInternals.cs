namespace VantorSpace;

/// <summary>The "internals" section of the configuration document: the layer's own switches.</summary>
public sealed class VantorGameInternals
{
    public bool gdpr_enabled;
    public bool offline_time_enabled;
    public bool banner_enabled = true;
    public bool interstitial_enabled = true;
    public bool rewarded_enabled = true;
    public bool notification_enabled = true;
    public bool firebase_ads_events_enabled = true;
    public bool use_banner_version_settings;
}
