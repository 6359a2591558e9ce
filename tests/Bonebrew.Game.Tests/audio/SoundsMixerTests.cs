/*
 * Checks the fades and mutes that Sounds and AudioManager apply to mixer parameters, and what a
 * scene load resets or leaves alone. A test asks for a change, lets the fixture run a little
 * longer than the fade takes, then reads the parameter. Several set the game's time scale to 0,
 * because audio fades must go on during a pause.
 */
using Bonebrew.Engine;
using Bonebrew.Engine.Audio;
using Bonebrew.Engine.Tweens;
using BrellisAudio;

namespace Bonebrew.Game.Tests.Audio;

public sealed class SoundsMixerTests : IDisposable
{
    private readonly AudioFixture _audio = new();

    public void Dispose() => _audio.Dispose();

    [Fact]
    public void Music_off_then_on_at_once_ends_with_the_music_on()
    {
        _audio.Sounds.MusicOff();
        // Stops part of the way, so that MusicOn meets a fade still running.
        _audio.Run(0.3);
        _audio.Sounds.MusicOn();
        _audio.Sounds.OpenPause();
        _audio.Sounds.MusicOn();
        _audio.Run(1.2);
        Assert.Equal(Sounds.On, _audio.Parameter(MixerLayout.MusicVol));
        // The replaced fades must be gone, or an old one could still pull the volume down later.
        Assert.Equal(0, _audio.Sounds.Fader.ActiveFades);
    }

    [Fact]
    public void The_interface_muffle_fades_on_while_the_game_is_paused_and_a_tween_kill_does_not_stop_it()
    {
        _audio.Manager.SetInterfaceMuffle(true);
        Time.TimeScale = 0f;
        // Gameplay code may kill all tweens at once; the muffle still has to arrive, so it can't
        // depend on them.
        Tweens.KillAll();
        _audio.Run(1.1);
        Assert.Equal(Sounds.MuffledUi, _audio.Parameter(MixerLayout.UiMuffle));
        _audio.Manager.SetInterfaceMuffle(false);
        _audio.Run(1.1);
        Assert.Equal(Sounds.Open, _audio.Parameter(MixerLayout.UiMuffle));
    }

    [Fact]
    public void A_fade_of_no_time_lands_at_once_and_never_gives_NaN()
    {
        // No frame runs before the check, so the value must be set within the call. Dividing
        // elapsed time by a length of 0 could give NaN.
        _audio.Sounds.Fader.To(MixerLayout.MusicVol, -20f, 0f);
        Assert.Equal(-20f, _audio.Parameter(MixerLayout.MusicVol));

        var voice = _audio.Mixer.CreateVoice();
        voice.Volume = 1f;
        var fade = FadeAudioSource.StartFade(voice, 0f, 0.25f);
        // The routine is stepped by hand with no time passing, so it ends only if a length of 0
        // counts as finished at once.
        while (fade.MoveNext())
        {
        }

        Assert.Equal(0.25f, voice.Volume);
    }

    [Fact]
    public void A_source_fade_runs_on_while_the_game_is_paused()
    {
        var voice = _audio.Mixer.CreateVoice();
        voice.Volume = 1f;
        var holder = new SceneObject("fader").AddComponent<Host>();
        holder.StartRoutine(FadeAudioSource.StartFade(voice, 0.5f, 0f));
        Time.TimeScale = 0f;
        // 0.6 s covers the 0.5 s fade, although game time stands still.
        _audio.Run(0.6);
        Assert.Equal(0f, voice.Volume);
    }

    [Fact]
    public void The_spy_view_and_the_corruption_echo_are_not_carried_into_the_next_level()
    {
        _audio.Engine.Scenes.Register("level", static _ => new SceneObject("ground"));
        _audio.Engine.Scenes.Load("level");
        _audio.Run(0.1);
        _audio.Sounds.SpyModeOn();
        _audio.Sounds.OnPlayerEnterCorruptionZone();
        _audio.Run(2.0);
        // These three checks prove the effects were on; without them the checks after the load
        // could pass for nothing.
        Assert.Equal(Sounds.MuffledSpy, _audio.Parameter(MixerLayout.SpyMuffle));
        Assert.Equal(Sounds.Off, _audio.Parameter(MixerLayout.SoundsVolume));
        Assert.Equal(Sounds.On, _audio.Parameter(MixerLayout.CorruptionEchoWet));

        // Loading the same scene again is enough to set off the reset.
        _audio.Engine.Scenes.Load("level");
        _audio.Run(0.1);
        Assert.Equal(Sounds.Open, _audio.Parameter(MixerLayout.SpyMuffle));
        Assert.Equal(Sounds.On, _audio.Parameter(MixerLayout.SoundsVolume));
        Assert.Equal(Sounds.Off, _audio.Parameter(MixerLayout.CorruptionEchoWet));
        Assert.Equal(Sounds.Open, _audio.Parameter(MixerLayout.UiMuffle));
    }

    [Fact]
    public void A_scene_load_keeps_playing_and_scheduled_sounds_and_the_mixer_set_up()
    {
        _audio.Engine.Scenes.Register("level", static _ => new SceneObject("ground"));
        _audio.Engine.Scenes.Load("level");
        _audio.Run(0.1);
        var effect = AudioFixture.Effect("long", seconds: 5);
        var playing = effect.Play()!;
        var scheduled = _audio.Mixer.CreateVoice();
        scheduled.Clip = AudioFixture.Clip("later");
        // The start lies 3 s ahead: still waiting after the 1 s run, begun by 3.5 s. The other
        // clip lasts 5 s and so outlives both runs.
        scheduled.PlayScheduled(_audio.Mixer.DspTime + 3);
        var layout = _audio.Manager.Layout;

        _audio.Engine.Scenes.Load("level");
        _audio.Run(1.0);
        Assert.True(playing.IsPlaying);
        // A voice counts as playing from the moment it is scheduled, before its first sample.
        Assert.True(scheduled.IsPlaying);
        Assert.Same(_audio.Manager, AudioManager.Instance);
        Assert.Same(layout.Sounds, AudioManager.Instance!.Layout.Sounds);
        _audio.Run(2.5);
        Assert.True(scheduled.TimeSamples > 0, "the scheduled sound never started");
    }

    [Fact]
    public void The_settings_switch_music_and_sounds()
    {
        _audio.Manager.ApplySettings(new Bonebrew.Game.Persistence.SaveController.SettingsSave { musicOn = false, soundsOn = false });
        _audio.Run(1.1);
        Assert.True(_audio.Manager.IsMusicMuted());
        Assert.Equal(Sounds.Off, _audio.Parameter(MixerLayout.MusicVol));
        // With sounds switched off a play is still granted a source, at volume 0.
        Assert.Equal(0f, AudioFixture.Effect("quiet").Play()!.Volume);
    }

    /// <summary>
    /// Has no behaviour; it gives the fade routine a component to run on.
    /// </summary>
    private sealed class Host : Component
    {
    }
}
