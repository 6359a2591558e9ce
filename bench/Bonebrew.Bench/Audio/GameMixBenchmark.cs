using System.Globalization;
using System.Numerics;
using Bonebrew.Engine.Audio;
using BrellisAudio;

namespace Bonebrew.Bench.Audio;

/// <summary>
/// One 512-frame buffer of the game's own mix at its busiest: the game's bus layout with every
/// effect working (the interface muffle and the spy view's low-passes closed, the corruption echo
/// and reverb on), 32 voices: the four layers of the level music at a section join (two sources
/// each, 32 kHz clips resampled) and 24 effects at 32 kHz placed in 3D and moving, some pitched.
/// </summary>
public sealed class GameMixBenchmark : Benchmark
{
    private readonly float[] _buffer = new float[AudioMixer.BlockFrames * AudioMixer.Channels];
    private readonly List<AudioVoice> _moving = [];
    private AudioMixer _mixer = null!;
    private int _frame;

    public override string Name => "audio/game-mix-32-voices";

    public override string OperationName => "buffer";

    public override int WarmupRuns => 10_000;

    public override int RunsPerSample => 200;

    public override void Setup()
    {
        _mixer = new AudioMixer();
        var layout = MixerLayout.Of(_mixer);
        _mixer.SetParameter(MixerLayout.UiMuffle, 400f);
        _mixer.SetParameter(MixerLayout.SpyMuffle, 1250f);
        _mixer.SetParameter(MixerLayout.CorruptionEchoWet, 0f);
        _mixer.SetParameter(MixerLayout.CorruptionReverbWet, -5f);
        var layer = Noise("layer", 32_000 * 8, 32_000);
        var effect = Noise("effect", 32_000, 32_000);
        for (var i = 0; i < 32; i++)
        {
            var voice = _mixer.CreateVoice();
            if (i < 8)
            {
                voice.Clip = layer;
                voice.Output = layout.MusicLayers;
                voice.Volume = 0.6f;
            }
            else
            {
                voice.Clip = effect;
                voice.Output = i % 5 == 0 ? layout.Interface : layout.Sounds;
                voice.Pitch = 0.93f + (i % 4 * 0.04f);
                voice.SpatialBlend = 1f;
                voice.MinDistance = 15f;
                voice.MaxDistance = 90f;
                voice.Position = new Vector3(i, 0, 20);
                _moving.Add(voice);
            }

            voice.Loop = true;
            voice.PlayScheduled(i * 0.001);
        }
    }

    public override void Run()
    {
        _frame++;
        for (var i = 0; i < _moving.Count; i++)
        {
            _moving[i].Position = new Vector3(MathF.Sin((_frame + i) * 0.01f) * 30f, 0, 20);
        }

        _mixer.SetListener(new Vector3(0, 25, -10), global::Bonebrew.Engine.MathX.Euler(50, 0, 0));
        _mixer.Render(_buffer);
    }

    public override IEnumerable<string> Notes(BenchmarkResult result)
    {
        var bufferSeconds = AudioMixer.BlockFrames / (double)AudioMixer.SampleRate;
        yield return string.Create(CultureInfo.InvariantCulture, $"{bufferSeconds * 1e9 / result.MedianNanoseconds:0}x faster than real time ({AudioMixer.BlockFrames} frames = {bufferSeconds * 1000:0.00} ms of sound per buffer)");
    }

    private static AudioClip Noise(string name, int frames, int rate)
    {
        var random = new Random(7);
        var samples = new float[frames];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(random.NextDouble() * 2 - 1) * 0.3f;
        }

        return AudioClip.Create(name, samples, 1, rate);
    }
}
