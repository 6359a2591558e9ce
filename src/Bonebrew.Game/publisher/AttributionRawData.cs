/*
 * Plain mutable holder for one attribution's values; the field names and their order are the
 * report's own, so renaming or moving a field changes the report, while unset texts stay empty and
 * numbers zero.
 */
namespace VantorSpace;

/// <summary>The "conversion_data" report of an attribution, these keys in this order.</summary>
public sealed class AttributionRawData
{
    public string adid = string.Empty;
    public string network = string.Empty;
    public string adgroup = string.Empty;
    public string campaign = string.Empty;
    public string creative = string.Empty;
    public string clickLabel = string.Empty;
    public string trackerName = string.Empty;
    public string trackerToken = string.Empty;
    public string costType = string.Empty;
    public double costAmount;
    public string costCurrency = string.Empty;
    public string fbInstallReferrer = string.Empty;
    public int tryCount;
}
