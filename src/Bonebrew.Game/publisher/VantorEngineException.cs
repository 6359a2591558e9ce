namespace VantorSpace;

/// <summary>An exception report: the active scene, the log message and its stack trace.</summary>
public sealed class VantorEngineException
{
    public string scene = string.Empty;
    public string exception = string.Empty;
    public string stackTrace = string.Empty;
}
