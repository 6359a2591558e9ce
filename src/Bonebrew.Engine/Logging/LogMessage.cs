namespace Bonebrew.Engine;

/// <summary>One logged message as handed to <see cref="Log.MessageReceived"/> listeners.</summary>
/// <param name="Kind">Severity.</param>
/// <param name="Text">The message text.</param>
/// <param name="StackTrace">The stack trace of an exception, or of the call site for errors; empty for info and warnings.</param>
public readonly record struct LogMessage(LogKind Kind, string Text, string StackTrace);
