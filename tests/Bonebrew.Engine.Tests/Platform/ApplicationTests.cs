/*
 * Checks the frame-rate and quit state of the static Application. That state outlives a test, so
 * Dispose resets it after each one.
 */
namespace Bonebrew.Engine.Tests.Platform;

public sealed class ApplicationTests : IDisposable
{
    public void Dispose() => Application.Reset();

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    [InlineData(int.MinValue)]
    public void A_frame_rate_below_one_is_rejected_and_the_old_one_kept(int rate)
    {
        // Starting from 30 rather than the reset value of -1 shows that a refused rate keeps the
        // previous setting instead of falling back to the default.
        Application.TargetFrameRate = 30;
        var errors = 0;
        void OnMessage(LogMessage m) => errors += m.Kind == LogKind.Error ? 1 : 0;
        Log.MessageReceived += OnMessage;
        try
        {
            Application.TargetFrameRate = rate;
        }
        finally
        {
            // The log event is static, so a handler left attached would go on counting during
            // later tests.
            Log.MessageReceived -= OnMessage;
        }

        Assert.True(Application.TargetFrameRate == 30, $"rate {rate} replaced 30 with {Application.TargetFrameRate}");
        Assert.True(errors == 1, $"rate {rate} logged {errors} errors");
    }

    [Fact]
    public void Reset_clears_a_pending_quit_and_the_frame_rate()
    {
        Application.TargetFrameRate = 144;
        Application.Quit();
        Application.Reset();
        Assert.False(Application.IsQuitRequested);
        Assert.Equal(-1, Application.TargetFrameRate);
    }
}
