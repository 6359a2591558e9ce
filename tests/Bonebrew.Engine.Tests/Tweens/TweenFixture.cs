using Bonebrew.Engine.Tweens;

namespace Bonebrew.Engine.Tests.Tweens;

/// <summary>A tween manager of its own, set current for the test, stepped by hand; collects log messages.</summary>
public abstract class TweenFixture : IDisposable
{
    private readonly TweenManager? _previous;

    protected TweenFixture()
    {
        _previous = TweenManager.Current;
        TweenManager.Current = Tweens;
        Log.MessageReceived += OnLog;
    }

    protected TweenManager Tweens { get; } = new();

    protected List<LogMessage> Logged { get; } = [];

    protected List<string> Journal { get; } = [];

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        TweenManager.Current = _previous;
    }

    /// <summary>Runs <paramref name="frames"/> updates of <paramref name="seconds"/> scaled and unscaled time.</summary>
    protected void Step(int frames, float seconds) => Step(frames, seconds, seconds);

    protected void Step(int frames, float seconds, float unscaledSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Tweens.Update(seconds, unscaledSeconds);
        }
    }

    protected Action Note(string entry) => () => Journal.Add(entry);

    private void OnLog(LogMessage message) => Logged.Add(message);
}
