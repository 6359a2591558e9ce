/*
 * Subscribes to the engine's log event on construction and stores what arrives, so a test must
 * create it before the action it watches and dispose it to stop listening.
 */
namespace Bonebrew.Engine.Tests.UI;

/// <summary>Collects the log's messages while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogMessage> _messages = [];

    public LogCapture()
    {
        Log.MessageReceived += OnMessage;
    }

    public IReadOnlyList<LogMessage> Messages => _messages;

    /// <summary>
    /// Matches kind and text together; the comparison is ordinal, so case matters.
    /// </summary>
    public int Count(LogKind kind, string fragment)
    {
        var count = 0;
        foreach (var m in _messages)
        {
            if (m.Kind == kind && m.Text.Contains(fragment, StringComparison.Ordinal))
            {
                count++;
            }
        }

        return count;
    }

    public string All => string.Join(" | ", _messages.Select(m => $"{m.Kind}: {m.Text}"));

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(LogMessage message) => _messages.Add(message);
}
