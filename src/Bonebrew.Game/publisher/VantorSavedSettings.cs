namespace VantorSpace;

/// <summary>The publisher layer's settings file, "VantorSettings.json" in the data folder: one JSON object, these keys in this order.</summary>
public sealed class VantorSavedSettings
{
    public string deviceId = string.Empty;
    public string source = string.Empty;
    public string campaign = string.Empty;
    public string creative = string.Empty;
    public string tracker = string.Empty;
    public string externalDeviceId = string.Empty;
    public string sourceAppId = string.Empty;
    public float offlineTime;
    public int level;
    public int stage;
    public bool trackingPopupShown;
    public bool registeredSKAD;

    /// <summary>
    /// The player's answer to the consent popup, kept here as well as in the key-value store:
    /// -1 not asked, 0 declined, 1 given.
    /// </summary>
    public int gdprConsent = -1;

    /// <summary>Puts every missing text back to "" (a file written by hand may hold nulls).</summary>
    public void Normalise()
    {
        deviceId ??= string.Empty;
        source ??= string.Empty;
        campaign ??= string.Empty;
        creative ??= string.Empty;
        tracker ??= string.Empty;
        externalDeviceId ??= string.Empty;
        sourceAppId ??= string.Empty;
        if (!float.IsFinite(offlineTime) || offlineTime < 0f)
        {
            offlineTime = 0f;
        }

        if (gdprConsent is < -1 or > 1)
        {
            gdprConsent = -1;
        }
    }
}
