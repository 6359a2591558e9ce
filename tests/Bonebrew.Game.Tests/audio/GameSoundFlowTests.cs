/*
 * Plays the real game start-up with its shipped content and checks which music and effects result.
 * `GameFlowHost` runs the frames, and the tests reach the sound through the static
 * `AudioManager.Instance` and `AudioManager.Stats`. One test follows a level from its start to a
 * victory, the other restarts after a victory and checks what carries over. Both must wait for the
 * music to be playing before they look at it, as a ready level does not guarantee that.
 */
using Bonebrew.Game.Tests.Core;
using BrellisAudio;
using TesselAudio.MusicSystem;

namespace Bonebrew.Game.Tests.Audio;

/// <summary>The game's sound through its own start-up: the shipped content, the main scene, the level flow.</summary>
public sealed class GameSoundFlowTests : IDisposable
{
    private readonly GameFlowHost _host = new(new GameOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), MinLoadingTime = 0.1f });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_level_music_starts_with_the_level_and_a_victory_plays_its_layers_outro_and_stingers()
    {
        _host.RunUntilReady();
        var manager = AudioManager.Instance!;
        Assert.True(manager.WaitUntilLoaded(TimeSpan.FromSeconds(30)), "the effect clips never loaded");
        Assert.True(_host.RunUntil(() => manager.MusicSwitcher.MusicSystem is { CurrentPlayState: DynamicMusicSystem.PlayState.playing }), "the music never started");
        var music = manager.MusicSwitcher.MusicSystem!;
        Assert.Equal("warband", music.pieceName);
        Assert.Equal(4, music.GetTrackCount());
        Assert.Equal("Normal", music.currentState?.name);
        // A section is recorded with the time its main part begins, so the pending switch less the
        // intro's main part of 4 s must give that time.
        Assert.Equal(new MusicSectionStart("warband", "Intro", music.GetTrack(0)!.scheduledSectionSwitchTime - 4.0), AudioManager.Stats.MusicSections[0]);

        _host.Manager!.DismissLevelStart();
        _host.RunSeconds(3);
        // An effect that never played has no entry, and the default of 0 makes that a plain failed
        // comparison, not a missing-key exception.
        Assert.Equal(1, AudioManager.Stats.EffectsPlayed.GetValueOrDefault("playerSpawn"));

        manager.MusicSwitcher.MusicGoCombat();
        Assert.Equal("Combat", music.currentState?.name);
        Assert.Equal("Fill", music.tracks.Single(t => t.name == "warband_drums").nextTransition?.name);

        _host.Manager.OnLevelEnded(true, string.Empty);
        _host.RunSeconds(1);
        Assert.Equal("Victory", music.currentState?.name);
        // Each layer must have the outro as its only queued section, so that they all leave
        // together.
        Assert.All(music.tracks, t => Assert.Equal("Outro", Assert.Single(t.queuedSections).name));
        Assert.Equal(1, AudioManager.Stats.EffectsPlayed.GetValueOrDefault("gameWinUI"));
        Assert.Equal(1, AudioManager.Stats.EffectsPlayed.GetValueOrDefault("victory"));
    }

    [Fact]
    public void The_next_level_keeps_the_manager_plays_the_other_piece_and_starts_with_open_filters()
    {
        _host.RunUntilReady();
        var manager = AudioManager.Instance!;
        // Both filters are switched on here so that the checks at the end have something to find
        // if the next level did not reset them.
        manager.sfx.SpyModeOn();
        manager.SetInterfaceMuffle(true);
        Assert.True(_host.RunUntil(() => manager.MusicSwitcher.MusicSystem is { CurrentPlayState: DynamicMusicSystem.PlayState.playing }), "the first level's music never started");
        _host.Manager!.OnLevelEnded(true, string.Empty);
        _host.Manager.RestartLevel();
        // A single frame, short enough to catch the old voices while they are still fading out.
        _host.Engine.Tick(GameFlowHost.Step);
        Assert.True(manager.RetiringCount > 0, "the first level's music voices were dropped without a fade");
        _host.RunUntilReady();

        // The manager outlives the level, and its mixer with it, so parameters keep their values
        // across a restart unless they are set anew.
        Assert.Same(manager, AudioManager.Instance);
        Assert.True(_host.RunUntil(() => manager.MusicSwitcher.MusicSystem is { CurrentPlayState: DynamicMusicSystem.PlayState.playing }), "the second level's music never started");
        Assert.Equal("gravewind", manager.MusicSwitcher.MusicSystem!.pieceName);

        // The last level's music was not cut off: it glided out and then left the mixer.
        _host.RunSeconds(0.2);
        Assert.Equal(0, manager.RetiringCount);
        Assert.True(manager.Mixer.TryGetParameter(MixerLayout.SpyMuffle, out var spy));
        Assert.Equal(Sounds.Open, spy);
        Assert.True(manager.Mixer.TryGetParameter(MixerLayout.SoundsVolume, out var volume));
        Assert.Equal(Sounds.On, volume);
    }
}
