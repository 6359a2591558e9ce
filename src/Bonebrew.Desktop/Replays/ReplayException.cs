namespace Bonebrew.Desktop.Replays;

/// <summary>A replay file that cannot be played: damaged, cut short, or made with other content or another version. The message says which and where.</summary>
internal sealed class ReplayException(string message) : Exception(message);
