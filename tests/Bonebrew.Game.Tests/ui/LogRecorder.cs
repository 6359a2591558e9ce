/*
 * Subscribes to Log.MessageReceived when made and sorts messages by kind, counting exceptions as
 * errors and dropping kinds other than these and warnings; until disposed it stays subscribed and
 * goes on collecting.
 */
using Bonebrew.Engine;

namespace Bonebrew.Game.Tests.UI;

/// <summary>Collects the errors and warnings logged while it lives.</summary>
public sealed class LogRecorder : IDisposable
{
    public LogRecorder() => Log.MessageReceived += OnMessage;

    public List<string> Errors { get; } = [];

    public List<string> Warnings { get; } = [];

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(LogMessage message)
    {
        if (message.Kind == LogKind.Warning)
        {
            Warnings.Add(message.Text);
        }
        else if (message.Kind is LogKind.Error or LogKind.Exception)
        {
            Errors.Add(message.Text);
        }
    }
}
