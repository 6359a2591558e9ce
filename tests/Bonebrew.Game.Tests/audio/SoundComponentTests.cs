/*
 * Runs sound components on scene objects against the fixture's audio manager and mixer, checking
 * where a sound is placed and who does the listening.
 */
using Bonebrew.Engine;
using BrellisAudio;

namespace Bonebrew.Game.Tests.Audio;

public sealed class SoundComponentTests : IDisposable
{
    private readonly AudioFixture _audio = new();

    public void Dispose() => _audio.Dispose();

    [Fact]
    public void A_sound_on_enable_and_disable_plays_at_its_object_when_asked_for_3D()
    {
        var holder = new SceneObject("door");
        holder.Transform.Position = new System.Numerics.Vector3(4, 0, 2);
        var open = AudioFixture.Effect("open");
        var close = AudioFixture.Effect("close");
        var sounds = holder.AddComponent<SoundOnEnableDisable>();
        sounds.onEnable = open;
        sounds.onDisable = close;
        sounds.is3D = true;

        // Switching off comes first because the object starts active; each switch then causes one
        // sound.
        holder.SetActive(false);
        holder.SetActive(true);

        Assert.Equal(1, AudioManager.Stats.EffectsPlayed.GetValueOrDefault("close"));
        Assert.Equal(1, AudioManager.Stats.EffectsPlayed.GetValueOrDefault("open"));
        // Exactly one 3D source may carry the clip, and it must stand where the door does.
        var source = Assert.Single(_audio.Manager.audioSources3D, s => s.Clip == open.clips[0]);
        Assert.Equal(holder.Transform.Position, source.Position);
    }

    [Fact]
    public void A_listener_helper_takes_listening_from_the_camera_while_it_lives()
    {
        var ear = new SceneObject("player");
        ear.Transform.Position = new System.Numerics.Vector3(7, 0, 3);
        ear.Transform.Rotation = MathX.Euler(0, 90, 0);
        var helper = ear.AddComponent<AudioListenerHelper>();
        // The listener is moved as frames run, not when the component is added.
        _audio.Run(0.04);
        Assert.Equal(ear.Transform.Position, _audio.Mixer.ListenerPosition);
        // The object is turned by 90 degrees, yet the listener takes over only its position.
        Assert.Equal(System.Numerics.Quaternion.Identity, _audio.Mixer.ListenerRotation);
        Assert.Same(helper, AudioListenerHelper.Active);
        ear.Destroy();
        _audio.Run(0.04);
        Assert.Null(AudioListenerHelper.Active);
    }
}
