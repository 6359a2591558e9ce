namespace Bonebrew.Game.Platform;

/// <summary>What the attribution SDK knows of where an install came from.</summary>
public sealed class AttributionInfo
{
    public string network = string.Empty;
    public string campaign = string.Empty;
    public string adgroup = string.Empty;
    public string creative = string.Empty;
    public string clickLabel = string.Empty;
    public string trackerName = string.Empty;
    public string trackerToken = string.Empty;
    public string adid = string.Empty;
    public string costType = string.Empty;
    public double costAmount;
    public string costCurrency = string.Empty;

    /// <summary>The social network's install referrer, a JSON text, or "" when there is none.</summary>
    public string fbInstallReferrer = string.Empty;
}
