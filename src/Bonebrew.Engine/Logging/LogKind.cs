namespace Bonebrew.Engine;

/// <summary>Severity of a logged message.</summary>
public enum LogKind
{
    Info,
    Warning,
    Error,
    Exception,
}
