/*
 * Checks the mixer's buses: gain, nesting, low-pass, echo, reverb and the parameters exposed by
 * name. Each mixer is built on its own, without an engine, and advances only when a test renders
 * from it, so results do not depend on real time. A voice feeds the bus set as its Output, the bus
 * feeds its parent, and the rendered buffer holds interleaved left and right samples. Gain changes
 * glide, so a test that expects an exact level first renders past the change.
 */
using Bonebrew.Engine.Audio;

namespace Bonebrew.Engine.Tests.Audio;

public sealed class BusTests
{
    [Fact]
    public void VoiceThroughABusAtMinus80DecibelsIsSilent()
    {
        var mixer = new AudioMixer();
        var music = mixer.CreateBus("Music").Expose("MusicVol", AudioBusParameter.GainDb);
        var voice = mixer.CreateVoice();
        voice.Clip = TestClips.Constant(1f, 20_000);
        voice.Output = music;
        voice.Play();
        Assert.True(TestClips.Rms(TestClips.Render(mixer, 1024), 0) > 0.9, "audible at 0 dB");

        mixer.SetParameter("MusicVol", -80f);
        TestClips.Render(mixer, AudioMixer.BlockFrames); // the glide down
        var after = TestClips.Render(mixer, 4096);
        // By formula -80 dB is a factor of 0.0001, which would leave a faint signal; the exact
        // zeros require the mixer to treat it as full silence.
        Assert.All(after, s => Assert.Equal(0f, s));
        Assert.True(voice.IsPlaying, "a silent bus does not stop its voices");
    }

    [Fact]
    public void NestedBusGainsMultiply()
    {
        var mixer = new AudioMixer();
        var sounds = mixer.CreateBus("Sounds");
        var ui = mixer.CreateBus("UI", sounds);
        // -6.0206 dB is a factor of 10^(-6.0206/20) = 0.5, so two nested buses leave 0.5 * 0.5 =
        // 0.25 of the constant clip.
        sounds.GainDb = -6.0206f;
        ui.GainDb = -6.0206f;
        var voice = mixer.CreateVoice();
        voice.Clip = TestClips.Constant(1f, 20_000);
        voice.Output = ui;
        voice.Play();
        var output = TestClips.Render(mixer, 2048);
        Assert.Equal(0.25f, output[2 * 1500], 3);
    }

    [Fact]
    public void LowPassAttenuatesAHighToneAndKeepsALowOne()
    {
        // Builds a new mixer for every measurement, so no filter state from one tone can leak into
        // the next. The cutoff is set by its exposed name, which also exercises that path.
        static double Level(float toneHz, float cutoff)
        {
            var mixer = new AudioMixer();
            var bus = mixer.CreateBus("Muffled").AddLowPass().Expose("uiMuffle", AudioBusParameter.LowPassCutoff);
            mixer.SetParameter("uiMuffle", cutoff);
            var voice = mixer.CreateVoice();
            voice.Clip = TestClips.Sine(toneHz, 1.0);
            voice.Output = bus;
            voice.Play();
            return TestClips.Rms(TestClips.Render(mixer, 24_000), 12_000);
        }

        var open = Level(8000f, AudioBus.OpenLowPassCutoff);
        var muffledHigh = Level(8000f, 400f);
        var muffledLow = Level(100f, 400f);
        // A sine with a peak of 0.5 has an rms of 0.5 / √2 = 0.354. The limits allow an open
        // filter a small loss, demand at least 40 dB of attenuation at 8 kHz (a factor of 0.01),
        // and let the low tone lose about 0.6 dB.
        Assert.True(open > 0.3, $"8 kHz through an open filter: rms {open}");
        Assert.True(muffledHigh < open * 0.01, $"8 kHz through 400 Hz: rms {muffledHigh} vs open {open}");
        Assert.True(muffledLow > 0.33, $"100 Hz through 400 Hz: rms {muffledLow}, a sine of 0.5 has 0.354");
    }

    [Fact]
    public void EchoRepeatsAfterItsDelay()
    {
        var mixer = new AudioMixer();
        // At 48,000 frames per second a delay of 0.1 s is 4800 frames. With 0 dB wet the echo is
        // as loud as the click, and with no feedback it does not feed itself again.
        var bus = mixer.CreateBus("Corruption").AddEcho(delaySeconds: 0.1f, feedback: 0f, wetDb: 0f);
        var voice = mixer.CreateVoice();
        voice.Clip = AudioClip.Create("click", [1f], 1, AudioMixer.SampleRate);
        voice.Output = bus;
        TestClips.Render(mixer, 512); // let the wet level settle
        voice.Play();
        var left = TestClips.Left(TestClips.Render(mixer, 10_000));
        Assert.Equal(1f, left[0]);
        Assert.Equal(1f, left[4800], 5);
        Assert.True(MathF.Abs(left[2400]) < 1e-6f, $"between the click and its echo: {left[2400]}");
    }

    [Fact]
    public void ReverbAddsATailOnlyWhenWet()
    {
        // Plays a single-sample click at the mixer's own rate, so whatever sounds after frame 0
        // comes from the reverb and not from the clip or from resampling.
        static float[] Run(float wetDb)
        {
            var mixer = new AudioMixer();
            var bus = mixer.CreateBus("Room").AddReverb(wetDb);
            var voice = mixer.CreateVoice();
            voice.Clip = AudioClip.Create("click", [1f], 1, AudioMixer.SampleRate);
            voice.Output = bus;
            voice.Play();
            return TestClips.Left(TestClips.Render(mixer, 20_000));
        }

        var dry = Run(AudioMixer.SilenceDb);
        Assert.Equal(1f, dry[0]);
        // A reverb turned down to SilenceDb must add nothing at all, hence the exact comparison
        // with zero.
        Assert.All(dry.AsSpan(1).ToArray(), s => Assert.Equal(0f, s));
        var wet = Run(0f);
        var tail = 0.0;
        // Starts well after the click and sums magnitudes, because samples of opposite sign would
        // otherwise cancel out.
        for (var i = 1000; i < 20_000; i++)
        {
            tail += Math.Abs(wet[i]);
        }

        Assert.True(tail > 0.01, $"reverb at 0 dB leaves a tail; summed {tail}");
    }

    [Fact]
    public void ParametersAreFoundByExposedName()
    {
        var mixer = new AudioMixer();
        mixer.CreateBus("Music").Expose("MusicVol", AudioBusParameter.GainDb);
        mixer.CreateBus("Sfx").AddReverb().Expose("CorruptionReverbWet", AudioBusParameter.ReverbWetDb);

        mixer.SetParameter("CorruptionReverbWet", -5f);
        Assert.True(mixer.TryGetParameter("CorruptionReverbWet", out var wet));
        Assert.Equal(-5f, wet);
        // A gain below the range is accepted and clamped, so reading it back gives SilenceDb and
        // not -200. NaN cannot be clamped and is refused at the end.
        mixer.SetParameter("MusicVol", -200f);
        Assert.True(mixer.TryGetParameter("MusicVol", out var gain));
        Assert.Equal(AudioMixer.SilenceDb, gain);

        // An unknown name gives false from the Try methods, while SetParameter throws.
        Assert.False(mixer.TryGetParameter("SpyMuffle", out _));
        Assert.False(mixer.TrySetParameter("SpyMuffle", 1250f));
        var e = Assert.Throws<ArgumentException>(() => mixer.SetParameter("SpyMuffle", 1250f));
        Assert.Contains("`SpyMuffle`", e.Message);
        // MusicVol was exposed first, so this order shows that the message lists the known names
        // sorted, not as they were registered.
        Assert.Contains("CorruptionReverbWet, MusicVol", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.SetParameter("MusicVol", float.NaN));
    }

    [Fact]
    public void ExposingAMissingEffectOrADuplicateNameIsRefused()
    {
        var mixer = new AudioMixer();
        var bus = mixer.CreateBus("Music").Expose("MusicVol", AudioBusParameter.GainDb);
        // The bus has no low-pass filter to control yet, and the message must name the call that
        // adds one.
        var missing = Assert.Throws<InvalidOperationException>(() => bus.Expose("uiMuffle", AudioBusParameter.LowPassCutoff));
        Assert.Contains("AddLowPass", missing.Message);
        // Exposed names are unique across the whole mixer, not per bus, because SetParameter looks
        // them up without a bus. The message must name the bus that already holds the name.
        var duplicate = Assert.Throws<ArgumentException>(() => mixer.CreateBus("Other").Expose("MusicVol", AudioBusParameter.GainDb));
        Assert.Contains("`Music`", duplicate.Message);
        Assert.Throws<ArgumentException>(() => mixer.CreateBus("Music"));
    }
}
