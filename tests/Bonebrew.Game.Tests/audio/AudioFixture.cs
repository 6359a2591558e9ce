using Bonebrew.Engine;
using Bonebrew.Engine.Audio;
using BrellisAudio;

namespace Bonebrew.Game.Tests.Audio;

/// <summary>An engine with the standard systems and the game's audio manager, without content: effects get clips the test makes.</summary>
public sealed class AudioFixture : IDisposable
{
    public const double Step = 0.02;

    public AudioFixture()
    {
        Engine = new Engine.Engine();
        Mixer = StandardSystems.AddTo(Engine).Audio.Mixer;
        Manager = new SceneObject("AudioManager").AddComponent<AudioManager>();
    }

    public Engine.Engine Engine { get; }

    public AudioMixer Mixer { get; }

    public AudioManager Manager { get; }

    public Sounds Sounds => Manager.sfx;

    /// <summary>A clip of <paramref name="seconds"/> at 48 kHz holding <paramref name="value"/> (so a test can tell clips apart).</summary>
    public static AudioClip Clip(string name, float value = 0.5f, double seconds = 1.0)
    {
        var samples = new float[(int)(seconds * AudioMixer.SampleRate)];
        Array.Fill(samples, value);
        return AudioClip.Create(name, samples, 1, AudioMixer.SampleRate);
    }

    public static SoundEffect Effect(string name, int clips = 1, double seconds = 1.0)
    {
        var effect = new SoundEffect { name = name, clips = new AudioClip[clips] };
        for (var i = 0; i < clips; i++)
        {
            effect.clips[i] = Clip($"{name}_{i}", 0.1f * (i + 1), seconds);
        }

        return effect;
    }

    /// <summary>Ticks the engine and renders the same span of sound, as the headless host does.</summary>
    public void Run(double seconds)
    {
        var frames = (int)Math.Round(seconds / Step);
        var buffer = new float[(int)Math.Round(Step * AudioMixer.SampleRate) * AudioMixer.Channels];
        for (var i = 0; i < frames; i++)
        {
            Engine.Tick(Step);
            Mixer.Render(buffer);
        }
    }

    public float Parameter(string name)
    {
        Assert.True(Mixer.TryGetParameter(name, out var value), $"mixer parameter `{name}` is not exposed");
        return value;
    }

    public void Dispose() => Engine.Dispose();
}
