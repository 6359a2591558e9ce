namespace Bonebrew.Desktop.CommandLine;

/// <summary>The command line could not be understood; the message says which option and why.</summary>
internal sealed class CommandLineException(string message) : Exception(message);
