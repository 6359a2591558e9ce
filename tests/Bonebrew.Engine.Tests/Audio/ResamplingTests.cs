/*
 * Checks how a voice walks through its clip when clip rate, pitch or volume differ from the plain
 * case. The tests render a known number of output frames and compare the voice's TimeSamples,
 * counted in clip frames, or the samples themselves with a value worked out by hand. Constant
 * clips make the audible length and the gain readable straight from the output.
 */
using Bonebrew.Engine.Audio;

namespace Bonebrew.Engine.Tests.Audio;

public sealed class ResamplingTests
{
    [Fact]
    public void LoopingAt44100DoesNotDriftOverTenMinutes()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        // The extra 17 frames give 132,317, so the loop point does not fall on whole seconds or
        // buffer edges.
        var clipFrames = 44_100 * 3 + 17;
        voice.Clip = TestClips.Constant(0.1f, clipFrames, 44_100);
        voice.Loop = true;
        voice.Play();
        var buffer = new float[2 * 480];
        var outputFrames = 48_000L * 600;
        for (long f = 0; f < outputFrames; f += 480)
        {
            mixer.Render(buffer);
        }

        // Ten minutes are 28,800,000 output frames or 26,460,000 clip frames, which leaves 128,917
        // after the full loops. The product before the division exceeds an int, so outputFrames
        // has to stay a long.
        var expected = outputFrames * 44_100 / 48_000 % clipFrames;
        Assert.True(Math.Abs(voice.TimeSamples - expected) <= 1, $"after {outputFrames} output frames the position is {voice.TimeSamples}, expected {expected}");
    }

    [Theory]
    [InlineData(44_100)]
    [InlineData(22_050)]
    [InlineData(96_000)]
    public void OneSecondClipLastsOneSecondOfOutput(int clipRate)
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        // A clip with as many frames as its rate lasts one second, so the last non-zero output
        // frame should be 47,999 whatever the rate, give or take one.
        voice.Clip = TestClips.Constant(1f, clipRate, clipRate);
        voice.Play();
        var left = TestClips.Left(TestClips.Render(mixer, 50_000, 500));
        var last = Array.FindLastIndex(left, s => s != 0f);
        Assert.True(Math.Abs(last + 1 - 48_000) <= 1, $"a one-second clip at {clipRate} Hz sounded for {last + 1} output frames");
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void PitchIsPlaybackRateAndChangesKeepThePosition()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = TestClips.Constant(1f, 100_000);
        voice.Pitch = 2f;
        voice.Play();
        TestClips.Render(mixer, 4800);
        // 4800 output frames at pitch 2 consume 9600 clip frames, and 4800 more at 0.5 add 2400. A
        // pitch change must affect only the frames still to come.
        Assert.Equal(9600, voice.TimeSamples);
        voice.Pitch = 0.5f;
        TestClips.Render(mixer, 4800);
        Assert.Equal(9600 + 2400, voice.TimeSamples);
    }

    /// <summary>
    /// Zero and negative pitches are raised to MinPitch instead of being refused, so a voice can
    /// neither stand still nor run backwards.
    /// </summary>
    [Theory]
    [InlineData(-1f, AudioVoice.MinPitch)]
    [InlineData(0f, AudioVoice.MinPitch)]
    [InlineData(100f, AudioVoice.MaxPitch)]
    [InlineData(1.5f, 1.5f)]
    public void PitchIsClampedToAPositiveRange(float asked, float expected)
    {
        var voice = new AudioMixer().CreateVoice();
        voice.Pitch = asked;
        Assert.Equal(expected, voice.Pitch);
    }

    [Fact]
    public void VolumeChangeGlidesAcrossOneBlock()
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = TestClips.Constant(1f, 10_000);
        voice.Volume = 0f;
        voice.Play();
        // Renders a block at volume 0 first, so the rise that follows starts from a settled
        // silence.
        TestClips.Render(mixer, AudioMixer.BlockFrames);
        voice.Volume = 1f;
        // The first block holds the ramp and the second the reached level, which is why frame
        // BlockFrames is compared with 1 and the loop stops before it.
        var left = TestClips.Left(TestClips.Render(mixer, 2 * AudioMixer.BlockFrames));
        for (var i = 1; i < AudioMixer.BlockFrames; i++)
        {
            Assert.True(left[i] > left[i - 1], $"frame {i} ({left[i]}) should be louder than frame {i - 1} ({left[i - 1]}) during the glide");
        }

        Assert.True(left[0] < 0.01f, $"the glide starts near 0, got {left[0]}");
        Assert.Equal(1f, left[AudioMixer.BlockFrames], 4);
        Assert.Equal(1f, left[^1]);
    }
}
