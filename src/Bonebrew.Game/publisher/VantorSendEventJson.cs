/*
 * Carries data with no logic: field names and their declaration order form the payload's keys, so
 * renaming or reordering one changes what is sent.
 */
namespace VantorSpace;

/// <summary>The payload of every analytics event, these keys in this order; texts are never null.</summary>
public sealed class VantorSendEventJson
{
    public int level;
    public int stage;
    /// <summary>
    /// Nothing here guards the texts, so a caller lacking a value must leave "" and not assign
    /// null.
    /// </summary>
    public string context = string.Empty;
    public string app_ver = string.Empty;
    public string device = string.Empty;
    public string device_id = string.Empty;
    public string device_idfa = string.Empty;
    public string device_os = string.Empty;
    public string source = string.Empty;
    public string campaign = string.Empty;
    public string creative = string.Empty;
    public string tracker = string.Empty;
    public string external_device_id = string.Empty;
    public string source_app_id = string.Empty;
    public string placement = string.Empty;
    public string ad_network = string.Empty;
    public string network_placement_id = string.Empty;
    /// <summary>
    /// Stays 0 until assigned, indistinguishable from a real zero.
    /// </summary>
    public double revenue;
    public bool batch_mode;
}
