/*
 * Checks what `SampleFeed.Fill` leaves in the buffer and in the mixer with no source, with a real
 * mixer and with a source that throws. Buffers that should end silent are first filled with
 * another value, so zeros can only come from the feed.
 */
using Bonebrew.Desktop.Audio;
using Bonebrew.Engine;
using Bonebrew.Engine.Audio;

namespace Bonebrew.Desktop.Tests.Audio;

public sealed class SampleFeedTests
{
    [Fact]
    public void Before_a_mixer_is_attached_the_feed_gives_silence()
    {
        var feed = new SampleFeed();
        var buffer = new float[256];
        Array.Fill(buffer, 0.7f);
        feed.Fill(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void The_feed_pulls_from_the_mixer_and_moves_its_sample_clock()
    {
        var mixer = new AudioMixer();
        var feed = new SampleFeed { Source = new MixerSource(mixer) };
        // 960 interleaved floats are 480 stereo frames, and the clock counts frames.
        feed.Fill(new float[2 * 480]);
        Assert.Equal(480, mixer.DspFrame);
    }

    [Fact]
    public void A_failing_source_becomes_silence_with_one_log_line_and_never_throws()
    {
        var feed = new SampleFeed { Source = new ThrowingSource() };
        var logged = 0;
        void OnMessage(LogMessage m) => logged += m.Kind == LogKind.Exception ? 1 : 0;
        Log.MessageReceived += OnMessage;
        var previous = Log.WriteToStandardError;
        Log.WriteToStandardError = false;
        var buffer = new float[64];
        try
        {
            // Three failing calls must log one exception between them; refilling the buffer each
            // round shows that the last call silenced it too.
            for (var i = 0; i < 3; i++)
            {
                Array.Fill(buffer, 0.5f);
                feed.Fill(buffer);
            }
        }
        finally
        {
            // Both log settings outlive this test, so they are put back even when a call throws.
            Log.WriteToStandardError = previous;
            Log.MessageReceived -= OnMessage;
        }

        Assert.True(feed.HasFaulted);
        Assert.Equal(1, logged);
        Assert.All(buffer, s => Assert.Equal(0f, s));
    }

    private sealed class ThrowingSource : ISampleSource
    {
        public void Render(Span<float> interleavedStereo)
        {
            // Writes full-scale samples before failing, so the feed has to clear what a source
            // left half done.
            interleavedStereo.Fill(1f);
            throw new InvalidOperationException("voice table corrupted");
        }
    }
}
