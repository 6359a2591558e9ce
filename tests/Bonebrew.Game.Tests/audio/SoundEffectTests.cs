/*
 * Checks the rules by which SoundEffect grants or refuses a play: delay, choice of clip, limit on
 * concurrent sounds, pitch, volume and distance. Play and Play3D return the source they used, or
 * null when refused, and most tests judge by that. Time moves only through the fixture's Run, so
 * plays without a Run between them fall on the same moment.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Audio;
using BrellisAudio;

namespace Bonebrew.Game.Tests.Audio;

public sealed class SoundEffectTests : IDisposable
{
    private readonly AudioFixture _audio = new();

    public void Dispose() => _audio.Dispose();

    [Fact]
    public void An_effect_with_a_minimum_delay_is_heard_on_the_first_frame_and_once_per_delay()
    {
        var effect = AudioFixture.Effect("hit");
        effect.minDelay = 0.1f;
        // With 0 there is no limit on concurrent sounds, so the delay alone can refuse.
        effect.maxConcurrentSounds = 0;

        // Never played yet: the very first play of a run is heard, even before the delay has passed since start.
        Assert.NotNull(effect.Play());
        Assert.Null(effect.Play());
        // Just over the 0.1 s delay.
        _audio.Run(0.12);
        Assert.NotNull(effect.Play());
    }

    [Fact]
    public void Sequential_choice_plays_in_order_holds_the_last_clip_and_starts_over_after_a_pause()
    {
        var effect = AudioFixture.Effect("steps", clips: 3, seconds: 0.05);
        effect.mode = SoundEffect.Mode.SequentialAutoReset;
        effect.sequentialResetTime = 1f;
        effect.maxConcurrentSounds = 0;
        var played = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            played.Add(effect.Play()!.Clip!.Name);
            // The step outlasts the 0.05 s clip but stays well under the reset time of 1 s, so the
            // order carries on.
            _audio.Run(0.1);
        }

        // The fourth play stays on the last clip instead of wrapping round to the first.
        Assert.Equal(["steps_0", "steps_1", "steps_2", "steps_2"], played);
        // A pause longer than the 1 s reset time takes the sequence back to its start.
        _audio.Run(1.2);
        Assert.Equal("steps_0", effect.Play()!.Clip!.Name);
    }

    [Fact]
    public void Random_non_last_with_one_clip_plays_that_clip_every_time()
    {
        var effect = AudioFixture.Effect("one");
        // This mode avoids the clip played last; with a single clip that would leave no choice, so
        // the clip has to repeat.
        effect.mode = SoundEffect.Mode.RandomNonLast;
        effect.maxConcurrentSounds = 0;
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal("one_0", effect.Play()!.Clip!.Name);
        }
    }

    [Fact]
    public void Dont_play_refuses_a_third_while_two_sound_and_restart_oldest_reuses_the_source_furthest_in()
    {
        var capped = AudioFixture.Effect("capped");
        capped.concurrentLimit = SoundEffect.ConcurrentLimit.DontPlay;
        capped.maxConcurrentSounds = 2;
        Assert.NotNull(capped.Play());
        Assert.NotNull(capped.Play());
        Assert.Null(capped.Play());

        var restart = AudioFixture.Effect("restart");
        restart.concurrentLimit = SoundEffect.ConcurrentLimit.RestartOldest;
        restart.maxConcurrentSounds = 2;
        var first = restart.Play()!;
        // The runs give the two plays different progress, about 0.3 s against 0.1 s by the third
        // play, so "oldest" has one clear answer.
        _audio.Run(0.2);
        var second = restart.Play()!;
        _audio.Run(0.1);
        Assert.True(first.TimeSamples > second.TimeSamples, "the first play is not further into its clip");
        var third = restart.Play()!;
        // At the limit the same source is returned and started again, instead of null as with
        // DontPlay.
        Assert.Same(first, third);
        Assert.NotSame(second, third);
    }

    [Fact]
    public void A_disabled_effect_still_takes_a_source_and_plays_it_at_volume_0()
    {
        var effect = AudioFixture.Effect("muted");
        effect.disabledMuted = true;
        // Muting by way of the disabled flag is no refusal: the caller still gets a playing
        // source, only at volume 0.
        var source = effect.Play();
        Assert.NotNull(source);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Volume);
    }

    /// <summary>
    /// 5 is cut to 3 and -7 raised to MinPitch, while 1.5 lies in range and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f)]
    [InlineData(-7f, AudioVoice.MinPitch)]
    [InlineData(1.5f, 1.5f)]
    public void A_fixed_pitch_is_held_to_three(float pitch, float heard)
    {
        var effect = AudioFixture.Effect("pitch");
        effect.pitch = pitch;
        Assert.Equal(heard, effect.Play()!.Pitch);
    }

    /// <summary>
    /// Volume times multiplier is held to 0..1: 3 * 1 gives 1, 1 * -2 gives 0, 0.5 * 0.5 gives
    /// 0.25. NaN needs a case of its own because an ordinary clamp lets it through.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 1f)]
    [InlineData(1f, -2f, 0f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(float.NaN, 1f, 0f)]
    public void The_volume_of_a_play_stays_within_0_and_1(float volume, float multiplier, float heard)
    {
        var effect = AudioFixture.Effect("loud");
        effect.volume = volume;
        Assert.Equal(heard, effect.Play(multiplier)!.Volume, 5);
    }

    [Fact]
    public void A_refused_play_at_a_position_takes_no_source_and_leaves_another_effects_sound_alone()
    {
        var ringing = AudioFixture.Effect("ringing");
        var playing = ringing.Play3D(Vector3.Zero)!;
        _audio.Run(0.1);
        var refused = AudioFixture.Effect("refused");
        // The first play is granted whatever the delay; it starts the 10 s in which the next one
        // is refused.
        refused.minDelay = 10f;
        Assert.NotNull(refused.Play3D(Vector3.One));
        // Counted after the granted play, so any growth from here on would come from the refused
        // one.
        var pool = _audio.Manager.audioSources3D.Count;

        // Within its minimum delay, and disabled too: a refusal must not take (and mute) a source.
        refused.disabledMuted = true;
        Assert.Null(refused.Play3D(Vector3.One));
        Assert.Equal(pool, _audio.Manager.audioSources3D.Count);
        Assert.True(playing.IsPlaying);
        // Had the refusal borrowed this source and applied its muted volume, the other effect
        // would have gone silent.
        Assert.Equal(1f, playing.Volume);
    }

    [Fact]
    public void An_effect_without_clips_warns_and_plays_nothing()
    {
        using var log = new LogCapture();
        // Built directly and not through the fixture, so that it has no clips.
        var effect = new SoundEffect { name = "empty" };
        Assert.Null(effect.Play());
        Assert.Equal(1, log.Count(LogKind.Warning, "Trying to play sound effect empty, but no clips are assigned"));
    }

    [Fact]
    public void An_empty_list_of_voices_is_silent_and_a_voice_of_the_list_plays_otherwise()
    {
        var sounds = _audio.Sounds;
        // Picking from an empty list must neither throw nor play.
        sounds.victoryVoice = [];
        sounds.PlayVictoryVoice();
        var voice = AudioFixture.Effect("hurrah");
        sounds.defeatVoice = [voice];
        sounds.PlayDefeatVoice();
        Assert.Equal(1, AudioManager.Stats.EffectsPlayed.GetValueOrDefault("hurrah"));
    }

    [Fact]
    public void A_play_at_a_position_falls_off_with_the_distance_from_the_listener()
    {
        var effect = AudioFixture.Effect("far");
        effect.maxConcurrentSounds = 0;
        effect.soundSettings3D = new SoundSettings3D { minDistance = 1f, maxDistance = 10f };
        var near = effect.Play3D(Vector3.Zero)!;
        // At distance 20 this lies beyond the maximum of 10, where the linear fall-off has reached
        // 0.
        var far = effect.Play3D(new Vector3(0, 0, 20))!;
        Assert.Equal(1f, near.SpatialBlend);
        Assert.Equal(10f, far.MaxDistance);
        var output = _audio.Mixer.RenderOffline(480);
        // Only the near one is heard: the far one is past the linear fall-off's end.
        Assert.Equal(0.1f * 1f, output[200], 3);
    }

    [Fact]
    public void A_pool_stops_growing_at_its_limit_and_lends_the_oldest_play()
    {
        // The clips last 10 s, so no source falls free during the test and the pool has to grow.
        var effect = AudioFixture.Effect("crowd", seconds: 10);
        effect.maxConcurrentSounds = 0;
        var first = effect.Play3D(Vector3.Zero)!;
        // Makes the first play older than the rest, which all start at one moment.
        _audio.Run(0.02);
        // With the first play this makes five more than the pool may hold, so the last five have
        // to borrow sources.
        for (var i = 1; i < AudioManager.MaxSourcesPerPool + 5; i++)
        {
            effect.Play3D(Vector3.Zero);
        }

        Assert.Equal(AudioManager.MaxSourcesPerPool, _audio.Manager.audioSources3D.Count);
        // The first source keeps its place in the pool.
        Assert.Same(first, _audio.Manager.audioSources3D[0]);
        Assert.NotEqual(0.0, first.ScheduledStartTime);
    }
}
