/*
 * Checks that scheduled starts and ends land on exact frames of the mixer's clock, which advances
 * only by rendering. Times are given in seconds and correspond to frames at 48,000 per second.
 * Many tests use index clips, whose samples count upwards from a given number, so an output value
 * tells which clip frame was played and a shift of one frame is visible. The rendering calls
 * before a schedule matter, because they move the clock and therefore the offset between output
 * index and clock frame.
 */
using Bonebrew.Engine.Audio;

namespace Bonebrew.Engine.Tests.Audio;

public sealed class SchedulingTests
{
    /// <summary>
    /// The cases put start and switch at different places within a buffer, from one-frame buffers
    /// to a first clip longer than a buffer, since the result must not depend on how the output is
    /// cut up.
    /// </summary>
    [Theory]
    [InlineData(512, 3000, 700)]
    [InlineData(333, 2048, 512)]
    [InlineData(1, 150, 5)]
    [InlineData(4096, 1023, 4097)]
    public void ScheduledClipsFollowEachOtherOnTheExactFrame(int bufferFrames, int startFrame, int firstLength)
    {
        var mixer = new AudioMixer();
        TestClips.Render(mixer, 100, bufferFrames); // the clock is not at zero when scheduling
        var first = mixer.CreateVoice();
        first.Clip = TestClips.Index("a", 1, firstLength);
        // If the end were missed, the loop would restart and add its samples to those of the
        // second clip.
        first.Loop = true; // only the scheduled end may stop it
        var second = mixer.CreateVoice();
        // Numbering goes on where the first clip stops, so a clean handover reads as one unbroken
        // count.
        second.Clip = TestClips.Index("b", firstLength + 1, 900);

        var start = startFrame / (double)AudioMixer.SampleRate;
        var switchAt = (startFrame + firstLength) / (double)AudioMixer.SampleRate;
        first.PlayScheduled(start);
        first.SetScheduledEndTime(switchAt);
        second.PlayScheduled(switchAt);

        var left = TestClips.Left(TestClips.Render(mixer, startFrame + firstLength + 1200, bufferFrames));
        // 100 frames are already rendered, so clock frame startFrame is found at this index. With
        // a start of 3000 and a length of 700, index 2900 holds 1, index 3600 holds 701 and index
        // 4500 is silent again.
        var from = startFrame - 100;
        for (var i = 0; i < left.Length; i++)
        {
            var expected = i < from || i >= from + firstLength + 900 ? 0f : i - from + 1;
            Assert.True(expected == left[i], $"buffer {bufferFrames}, start {startFrame}, first {firstLength}: frame {i + 100} is {left[i]}, expected {expected}");
        }
    }

    [Fact]
    public void IsPlayingFromTheMomentAStartIsScheduled()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = TestClips.Constant(1f, 1000);
        voice.PlayScheduled(1.0);
        Assert.True(voice.IsPlaying, "scheduled for 1 s, nothing rendered yet");

        // These frames cover the clock from 0 to 47,999, and the start lies on frame 48,000, so
        // silence is expected right up to the last one.
        var output = TestClips.Render(mixer, 48_000);
        Assert.All(output, s => Assert.Equal(0f, s));
        Assert.True(voice.IsPlaying, "still waiting for its start at 1 s");

        TestClips.Render(mixer, 1500);
        Assert.False(voice.IsPlaying, "a 1000-frame clip started at 1 s has ended by 1 s + 1500 frames");
    }

    [Fact]
    public void ScheduledEndCanBeMovedWhilePlaying()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = TestClips.Constant(1f, 100);
        voice.Loop = true;
        voice.Play();
        // The clip has only 100 frames but loops, so nothing except the scheduled end can stop it.
        voice.SetScheduledEndTime(2000 / 48_000.0);
        TestClips.Render(mixer, 1000);
        voice.SetScheduledEndTime(3001 / 48_000.0);
        voice.SetScheduledEndTime(2500 / 48_000.0); // the last one set wins

        var left = TestClips.Left(TestClips.Render(mixer, 3000, 256));
        for (var i = 0; i < left.Length; i++)
        {
            // The output begins at clock frame 1000, so index 1499 is the last audible one and
            // index 1500 falls on the end.
            var expected = i + 1000 < 2500 ? 1f : 0f;
            Assert.True(expected == left[i], $"frame {i + 1000} is {left[i]}, expected {expected} (end moved to 2500)");
        }

        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void AStartInThePastPlaysFromItsStartAtTheNextFrame()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = TestClips.Index("a", 1, 2000);
        TestClips.Render(mixer, 1000);
        // The chosen position must survive scheduling: clip frame 10 holds the value 11. The 952
        // frames by which the start is late are not skipped.
        voice.TimeSamples = 10;
        voice.PlayScheduled(0.001); // frame 48, already rendered
        var left = TestClips.Left(TestClips.Render(mixer, 10));
        Assert.Equal([11f, 12f, 13f, 14f, 15f, 16f, 17f, 18f, 19f, 20f], left);
    }

    [Fact]
    public void PlayDelayedCountsOnTheSampleClock()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = TestClips.Index("a", 1, 10);
        TestClips.Render(mixer, 480);
        // The delay counts from the clock's present frame, so the start is 480 + 480 = 960, which
        // is index 480 of the next render. Ten frames later the clip is over.
        voice.PlayDelayed(0.01); // 480 frames after now
        var left = TestClips.Left(TestClips.Render(mixer, 1000));
        Assert.Equal(0f, left[479]);
        Assert.Equal(1f, left[480]);
        Assert.Equal(10f, left[489]);
        Assert.Equal(0f, left[490]);
        Assert.Equal(960 / 48_000.0, voice.ScheduledStartTime, 9);
    }

    [Fact]
    public void StopSilencesAtOnceAndTheNextPlayStartsOver()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = TestClips.Index("a", 1, 5000);
        voice.Play();
        TestClips.Render(mixer, 512);
        Assert.Equal(512, voice.TimeSamples);
        voice.Stop();
        Assert.False(voice.IsPlaying);
        Assert.All(TestClips.Render(mixer, 512), s => Assert.Equal(0f, s));
        voice.Play();
        // A value of 1 means clip frame 0 at full level, so stopping rewound the voice and the new
        // start does not fade in.
        Assert.Equal(1f, TestClips.Render(mixer, 1)[0]);
    }

    [Fact]
    public void ClockOnlyMovesForwardByTheFramesRendered()
    {
        var mixer = new AudioMixer();
        Assert.Equal(0.0, mixer.DspTime);
        mixer.Render(new float[2 * 1000]);
        mixer.Render(new float[2 * 23_000]);
        // An empty buffer is valid and leaves the clock alone: 1000 + 23,000 frames make 24,000,
        // or 0.5 s.
        mixer.Render([]);
        Assert.Equal(24_000L, mixer.DspFrame);
        Assert.Equal(0.5, mixer.DspTime);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-1.0)]
    [InlineData(double.PositiveInfinity)]
    public void BadScheduleTimesAreRefused(double time)
    {
        var voice = new AudioMixer().CreateVoice();
        voice.Clip = TestClips.Constant(1f, 10);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => voice.PlayScheduled(time));
        Assert.Contains("dspTime", e.Message);
        // The time must be checked before the voice changes state, otherwise a refused call would
        // leave it waiting for a start.
        Assert.False(voice.IsPlaying, $"a refused start at {time} must not count as playing");
    }

    [Fact]
    public void OddBufferLengthIsRefused()
    {
        // Output is interleaved stereo, so three floats would be one and a half frames.
        var e = Assert.Throws<ArgumentException>(() => new AudioMixer().Render(new float[3]));
        Assert.Contains("stereo frames", e.Message);
    }
}
