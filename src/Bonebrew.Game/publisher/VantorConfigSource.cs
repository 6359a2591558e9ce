namespace VantorSpace;

/// <summary>Where the configuration in force came from.</summary>
public enum VantorConfigSource
{
    Defaults,
    Shipped,
    Stored,
    Fetched,
}
