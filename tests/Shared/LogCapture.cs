using Bonebrew.Engine;

namespace Bonebrew.Tests;

/// <summary>Collects every logged message while it lives, with standard error muted; restores both on dispose.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly bool _echo = Log.WriteToStandardError;

    public LogCapture()
    {
        Log.WriteToStandardError = false;
        Log.MessageReceived += Messages.Add;
    }

    /// <summary>The messages logged so far, in order.</summary>
    public List<LogMessage> Messages { get; } = [];

    /// <summary>How many messages of <paramref name="kind"/> contain <paramref name="fragment"/>.</summary>
    public int Count(LogKind kind, string fragment)
    {
        var count = 0;
        foreach (var m in Messages)
        {
            if (m.Kind == kind && m.Text.Contains(fragment, StringComparison.Ordinal))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Every message on one line, for assertion messages.</summary>
    public string All => string.Join(" | ", Messages.Select(m => $"{m.Kind}: {m.Text}"));

    public void Dispose()
    {
        Log.MessageReceived -= Messages.Add;
        Log.WriteToStandardError = _echo;
    }
}
