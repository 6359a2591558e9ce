namespace VantorSpace;

/// <summary>What the two-step fetch brought back: a checked document and its text, or nothing, with the lines to log either way.</summary>
public sealed class VantorFetchOutcome
{
    public VantorRemoteJSONConfig? Document { get; init; }

    public string DocumentText { get; init; } = string.Empty;

    public RemoteConfigResponse? Response { get; init; }

    /// <summary>Errors to log on the main thread, in order; none mention a query or an id.</summary>
    public List<string> Errors { get; } = [];

    /// <summary>Warnings from the document's checks (values put back to their defaults).</summary>
    public List<string> Warnings { get; } = [];
}
