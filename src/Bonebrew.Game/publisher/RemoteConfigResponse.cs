namespace VantorSpace;

/// <summary>The config server's answer to the version request: flags and the address of the current document.</summary>
public sealed class RemoteConfigResponse
{
    public string version = string.Empty;
    public bool debug;
    public bool mediation_debugger;
    public bool gdpr;
    public string url = string.Empty;
}
