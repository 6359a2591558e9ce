using System.Globalization;
using System.Numerics;
using Bonebrew.Engine.Audio;

namespace Bonebrew.Bench.Audio;

/// <summary>
/// One 512-frame buffer of 32 playing voices, half of them 3D and moving, with clips at 48 and
/// 44.1 kHz and a few pitches, through two buses: music with a low-pass, sounds with a reverb.
/// </summary>
public sealed class MixerBenchmark : Benchmark
{
    private readonly float[] _buffer = new float[AudioMixer.BlockFrames * AudioMixer.Channels];
    private readonly List<AudioVoice> _voices3D = [];
    private AudioMixer _mixer = null!;
    private int _frame;

    public override string Name => "audio/mix-32-voices";

    public override string OperationName => "buffer";

    // Tiered compilation waits about 100 ms before it optimises; a warm-up by count alone would
    // end before that at this speed and measure unoptimised code.
    public override int WarmupRuns => 10_000;

    public override int RunsPerSample => 200;

    public override void Setup()
    {
        _mixer = new AudioMixer();
        var music = _mixer.CreateBus("Music").AddLowPass(800f).Expose("uiMuffle", AudioBusParameter.LowPassCutoff);
        var sounds = _mixer.CreateBus("Sounds").AddReverb(-5f).Expose("CorruptionReverbWet", AudioBusParameter.ReverbWetDb);
        var clip48 = Noise("noise48", 48_000 * 2, 2, 48_000);
        var clip44 = Noise("noise44", 44_100 * 2, 1, 44_100);
        for (var i = 0; i < 32; i++)
        {
            var voice = _mixer.CreateVoice();
            voice.Clip = i % 2 == 0 ? clip48 : clip44;
            voice.Loop = true;
            voice.Volume = 0.5f;
            voice.Pitch = i % 4 == 3 ? 1.25f : 1f;
            voice.Output = i < 16 ? music : sounds;
            if (i % 2 == 1)
            {
                voice.SpatialBlend = 1f;
                voice.Rolloff = i % 3 == 0 ? AudioRolloff.Logarithmic : AudioRolloff.Linear;
                voice.Position = new Vector3(i, 0, 10);
                _voices3D.Add(voice);
            }

            voice.PlayScheduled(i * 0.001);
        }
    }

    public override void Run()
    {
        // Main-thread changes as a frame would make them: 3D voices move, the listener turns.
        _frame++;
        for (var i = 0; i < _voices3D.Count; i++)
        {
            _voices3D[i].Position = new Vector3(MathF.Sin((_frame + i) * 0.01f) * 20f, 0, 10);
        }

        _mixer.SetListener(Vector3.Zero, global::Bonebrew.Engine.MathX.Euler(0, _frame % 360, 0));
        _mixer.Render(_buffer);
    }

    public override IEnumerable<string> Notes(BenchmarkResult result)
    {
        var bufferSeconds = AudioMixer.BlockFrames / (double)AudioMixer.SampleRate;
        var times = bufferSeconds * 1e9 / result.MedianNanoseconds;
        yield return string.Create(CultureInfo.InvariantCulture, $"{times:0}x faster than real time ({AudioMixer.BlockFrames} frames = {bufferSeconds * 1000:0.00} ms of sound per buffer)");
    }

    private static AudioClip Noise(string name, int frames, int channels, int rate)
    {
        var random = new Random(5);
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(random.NextDouble() * 2 - 1) * 0.3f;
        }

        return AudioClip.Create(name, samples, channels, rate);
    }
}
