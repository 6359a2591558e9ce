/*
 * Checks the link between scene objects and the mixer: a source component drives a voice, a
 * listener component drives the mixer's listener pose, and engine ticks carry object movement
 * across. The audio system is added to the engine first, and its mixer is then rendered directly,
 * so the output can be compared sample by sample.
 */
using System.Numerics;
using Bonebrew.Engine.Audio;

namespace Bonebrew.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly AudioMixer _mixer;

    public AudioSourceTests()
    {
        _mixer = _engine.AddSystem(new AudioSystem()).Mixer;
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void VoiceFollowsItsObjectAndTheListenerItsObject()
    {
        var ear = new SceneObject("ear");
        ear.AddComponent<AudioListener>();
        var emitter = new SceneObject("emitter");
        var source = emitter.AddComponent<AudioSource>();
        source.Voice.Clip = TestClips.Constant(1f, 48_000);
        source.Voice.SpatialBlend = 1f;
        source.Voice.MaxDistance = 20f;
        emitter.Transform.Position = new Vector3(0, 0, 10);
        ear.Transform.Rotation = MathX.Euler(0, 90, 0);
        // Play must hand over the object's position itself; no tick runs before the next check.
        source.Play();
        Assert.Equal(new Vector3(0, 0, 10), source.Voice.Position);

        // A move made while playing reaches the voice with the next tick. At 20 units from the
        // ear, equal to MaxDistance, the voice must be silent.
        emitter.Transform.Position = new Vector3(0, 0, -20);
        _engine.Tick(1 / 60.0);
        Assert.Equal(new Vector3(0, 0, -20), source.Voice.Position);
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), _mixer.ListenerRotation) < 0.01f, $"listener rotation {_mixer.ListenerRotation}");
        var output = TestClips.Render(_mixer, 1024);
        Assert.All(output, s => Assert.Equal(0f, s)); // at the maximum distance, linear fall-off is silent
    }

    [Fact]
    public void DestroyingTheObjectStopsItsVoice()
    {
        var emitter = new SceneObject("emitter");
        var source = emitter.AddComponent<AudioSource>();
        source.Voice.Clip = TestClips.Constant(1f, 48_000);
        source.Play();
        Assert.True(source.Voice.IsPlaying);
        // The clip has far more frames than are consumed here, so only the destruction, carried
        // through by the tick, can explain the stop.
        emitter.Destroy();
        _engine.Tick(1 / 60.0);
        Assert.False(source.Voice.IsPlaying);
        Assert.All(TestClips.Render(_mixer, 512), s => Assert.Equal(0f, s));
    }
}
