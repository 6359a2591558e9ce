namespace Bonebrew.Desktop.Tests.Support;

/// <summary>How a child process ended and what it printed.</summary>
internal sealed record ProcessResult(int ExitCode, string StandardOutput, string StandardError, string CommandLine)
{
    public override string ToString() => $"`{CommandLine}` exited {ExitCode}\n--- stdout\n{StandardOutput}\n--- stderr\n{StandardError}";
}
