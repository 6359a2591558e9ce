/*
 * Checks when a layered music system schedules its sections, fades its layers and stops, measured
 * on the mixer's sample clock. `AddTrack` builds a layer from sections given as sample positions,
 * and playback then moves only as the fixture ticks the engine and renders sound. Each frame ticks
 * first and renders second, so the music logic sees the clock as it stood before that frame's
 * sound. Results are read from the tracks' sources and switch times, and from the `AudioStats`
 * that the constructor hands to the system.
 */
using Bonebrew.Engine;
using Bonebrew.Engine.Audio;
using BrellisAudio;
using TesselAudio.MusicSystem;
using TesselAudio.Wave;
using Section = TesselAudio.MusicSystem.DynamicMusicSystem.Track.Section;

namespace Bonebrew.Game.Tests.Audio;

public sealed class DynamicMusicSystemTests : IDisposable
{
    /// <summary>
    /// Section markers are sample positions, so `10 * Rate` reads as ten seconds into the clip.
    /// </summary>
    private const int Rate = AudioMixer.SampleRate;
    private readonly AudioFixture _audio = new();
    private readonly AudioStats _stats = new();
    private readonly DynamicMusicSystem _music;

    /// <summary>
    /// Registers the two states before any track exists. The first, "Normal", is the one playback
    /// begins in; states are entered by name, while layers refer to them by id.
    /// </summary>
    public DynamicMusicSystemTests()
    {
        _music = new SceneObject("Music").AddComponent<DynamicMusicSystem>();
        _music.pieceName = "test";
        _music.stats = _stats;
        _music.states.Add(new DynamicMusicSystem.State { name = "Normal", id = "normal" });
        _music.states.Add(new DynamicMusicSystem.State { name = "Combat", id = "combat" });
    }

    public void Dispose() => _audio.Dispose();

    [Fact]
    public void A_section_of_one_nine_and_one_seconds_switches_after_ten_and_schedules_its_successor_two_seconds_ahead()
    {
        // The markers give an intro of 1 s, a main part of 9 s and an outro of 1 s. The switch
        // falls at the end of the main part, 1 + 9 = 10 s after the start.
        var track = AddTrack(13, Sec("A", 0, Rate, 10 * Rate, 11 * Rate));
        // Moves the clock off zero, so times that wrongly ignore the moment of the start would
        // show.
        _audio.Run(0.1);
        var t = _audio.Mixer.DspTime;
        _music.StartPlaybackAllTracks();
        var a = track.sections[0];
        Assert.Equal((1.0, 9.0, 1.0), (a.introDuration, a.mainDuration, a.outroDuration));
        Assert.Equal(t + 10, track.scheduledSectionSwitchTime, 9);

        // The last frame here ticked at T + 7.98 and only its sound reached T + 8, so the window,
        // two seconds before the switch at T + 10, is not open yet.
        RunUntil(t + 8.0);
        Assert.False(track.sources[1]!.IsPlaying, "the next section was scheduled before its look-ahead window");
        // The frames tick at T + 8 and then at T + 8.02, the first frame after T + 8.
        _audio.Run(2 * AudioFixture.Step);
        Assert.True(track.sources[1]!.IsPlaying, "the next section was not scheduled in the first frame after the window opened");
        // The successor's intro overlaps the end of the current main part, so its source starts
        // one second before the switch. The switch after that is only a main part later: 10 + 9 =
        // 19.
        Assert.Equal(t + 10 - 1, track.sources[1]!.ScheduledStartTime, 4);
        Assert.Equal(t + 19, track.scheduledSectionSwitchTime, 9);
    }

    [Fact]
    public void A_section_asked_for_too_late_for_its_lead_in_waits_for_the_following_switch()
    {
        // Both sections have a 1 s intro and a 4 s main part, so switches fall at 5 s and 9 s.
        AddTrack(30, Sec("A", 0, Rate, 5 * Rate, 6 * Rate), Sec("B", 7 * Rate, 8 * Rate, 12 * Rate, 13 * Rate));
        _music.StartPlaybackAllTracks();
        // B would have to begin its lead-in at 4 s to enter at 5 s. Asked for at 4.6 s it has
        // missed that, so A repeats and B enters at 9 s.
        RunUntil(4.6);
        _music.QueueSectionAllTracks("B");
        RunUntil(10);
        Assert.Equal(["A", "A", "B"], Sections());
        Assert.Equal(5.0, _stats.MusicSections[1].DspTime, 6);
        Assert.Equal(9.0, _stats.MusicSections[2].DspTime, 6);
    }

    [Fact]
    public void A_long_frame_past_the_window_never_schedules_into_the_past_and_keeps_the_layers_in_step()
    {
        var track = AddTrack(13, Sec("A", 0, Rate, 10 * Rate, 11 * Rate));
        _music.StartPlaybackAllTracks();
        _audio.Run(AudioFixture.Step);

        // The game stalls for 9.5 s while the sound device plays on.
        _audio.Mixer.RenderOffline((int)(9.5 * Rate));
        // The clock stands at 0.02 + 9.5 = 9.52 s, while the successor's lead-in was due at 9 s
        // and no frame ran in between to schedule it.
        var now = _audio.Mixer.DspTime;
        _audio.Run(AudioFixture.Step);
        var next = track.sources[1]!;
        Assert.True(next.IsPlaying);
        Assert.True(next.ScheduledStartTime >= now - 1e-9, $"scheduled at {next.ScheduledStartTime}, before the clock's {now}");

        // It starts as far into the section's lead-in as the clock is past where that began (9 s).
        Assert.InRange(next.TimeSamples, (int)((now - 9.0) * Rate) - 2, (int)((now - 9.0 + 0.03) * Rate));
    }

    [Fact]
    public void A_track_without_sections_loops_its_whole_clip()
    {
        var track = AddTrack(1);
        _music.StartPlaybackAllTracks();
        // Two and a half times the clip's length: a source that did not loop would have ended
        // after one second.
        _audio.Run(2.5);
        Assert.True(track.sources[0]!.Loop);
        Assert.True(track.sources[0]!.IsPlaying);
        Assert.Equal(DynamicMusicSystem.PlayState.playing, _music.CurrentPlayState);
    }

    [Fact]
    public void A_combat_layer_fades_in_over_five_seconds_when_combat_begins_and_out_when_it_ends()
    {
        var combat = AddTrack(30, Sec("A", 0, 0, 20 * Rate, 21 * Rate));
        // Ties the layer to the state's id, so it is silent in any other state; the second layer
        // names no state and stays at full volume throughout.
        combat.stateIDs.Add("combat");
        // Twenty seconds of main part keep a section switch out of the roughly ten seconds this
        // test runs, so `sources[0]` stays the one being heard.
        var always = AddTrack(30, Sec("A", 0, 0, 20 * Rate, 21 * Rate));
        _music.StartPlaybackAllTracks();
        Assert.Equal(0f, combat.volume);
        Assert.Equal(1f, always.volume);

        _music.GoToState("Combat");
        _audio.Run(2.5);
        Assert.Equal(0.5f, combat.volume, 2);
        // The source gets the square of the layer's volume: halfway through the fade that is 0.5 *
        // 0.5 = 0.25.
        Assert.Equal(0.25f, combat.sources[0]!.Volume, 2);
        // Brings the fade to 5.1 s, just past its five seconds, where the volume must rest at
        // exactly 1.
        _audio.Run(2.6);
        Assert.Equal(1f, combat.volume);

        _music.GoToState("Normal");
        _audio.Run(5.1);
        Assert.Equal(0f, combat.volume);
        Assert.Equal(1f, always.volume);
        Assert.Equal(["Normal", "Combat", "Normal"], _stats.MusicStates);
    }

    [Fact]
    public void A_fade_of_no_time_switches_the_layer_at_once()
    {
        var combat = AddTrack(30, Sec("A", 0, 0, 20 * Rate, 21 * Rate));
        combat.stateIDs.Add("combat");
        combat.stateFadeInDuration = 0f;
        _music.StartPlaybackAllTracks();
        _music.GoToState("Combat");
        _audio.Run(AudioFixture.Step);
        Assert.Equal(1f, combat.volume);
        // With a duration of zero, a fade worked out as elapsed time over duration would divide by
        // zero, and a NaN volume would spoil the source's output.
        Assert.False(float.IsNaN(combat.sources[0]!.Volume));
    }

    [Fact]
    public void Starting_while_playing_or_stopping_changes_nothing()
    {
        var track = AddTrack(30, Sec("A", 0, 0, 20 * Rate, 21 * Rate));
        _music.StartPlaybackAllTracks();
        _audio.Run(1);
        // A second start that took effect would schedule from the present clock and move this time
        // by a second.
        var switchTime = track.scheduledSectionSwitchTime;
        _music.StartPlaybackAllTracks();
        Assert.Equal(switchTime, track.scheduledSectionSwitchTime);
        _music.StopPlaybackAllTracks();
        // Stopping is a phase of its own before stopped, and a start asked for during it is
        // ignored, not queued.
        Assert.Equal(DynamicMusicSystem.PlayState.stopping, _music.CurrentPlayState);
        _music.StartPlaybackAllTracks();
        Assert.Equal(DynamicMusicSystem.PlayState.stopping, _music.CurrentPlayState);
    }

    [Fact]
    public void Sources_waiting_for_their_scheduled_start_count_as_playing()
    {
        var track = AddTrack(13, Sec("A", 0, Rate, 10 * Rate, 11 * Rate));
        _music.StartPlaybackAllTracks();

        // Nothing has been rendered yet: every source is only scheduled.
        _music.UpdateTracks(0.02f);
        // The update ran without a tick or a render, so the clock has not moved. Were waiting
        // sources taken for silent ones, the system would see its layers as finished right after
        // starting.
        Assert.True(track.IsPlaying);
        Assert.Equal(DynamicMusicSystem.PlayState.playing, _music.CurrentPlayState);
    }

    [Fact]
    public void A_queued_stop_section_plays_its_tail_and_then_the_system_stops_itself()
    {
        // Loop switches at 4 s. Outro then has a main part of 2 s and a tail of 2 s, so the last
        // sound ends at 8 s.
        var track = AddTrack(20, Sec("Loop", 0, 0, 4 * Rate, 5 * Rate), Sec("Outro", 6 * Rate, 6 * Rate, 8 * Rate, 10 * Rate));
        track.fadeOnStop = false;
        _music.StartPlaybackAllTracks();
        _audio.Run(1);
        _music.QueueSectionAllTracks("Outro", queueStop: true);
        // At 5 s the outro is still in its main part; the next five seconds lead past the end of
        // its tail at 8 s.
        _audio.Run(4);
        Assert.Equal(DynamicMusicSystem.PlayState.playing, _music.CurrentPlayState);
        _audio.Run(5);
        Assert.Equal(DynamicMusicSystem.PlayState.stopped, _music.CurrentPlayState);
        Assert.Equal(["Loop", "Outro"], Sections());
    }

    [Fact]
    public void A_transition_phrase_leads_into_the_switch_on_its_own_source()
    {
        var track = AddTrack(20, Sec("A", 0, 0, 4 * Rate, 5 * Rate));
        // The phrase runs half a second from `intro` to `end`, and its end is laid on the switch:
        // 4 - 0.5 = 3.5 s. The rest, up to `stop`, rings on past it.
        track.transitions.Add(new DynamicMusicSystem.Track.Transition { name = "Fill", intro = 15 * Rate, end = 15 * Rate + (Rate / 2), stop = 16 * Rate });
        // `AddTrack` works out durations for sections only, so a transition added by hand needs
        // this call before playback.
        track.transitions[0].CalculateDurations(Rate);
        _music.StartPlaybackAllTracks();
        _music.SetTransitionAllTracks("Fill");
        RunUntil(3.5);
        // Sources 0 and 1 take turns with the sections; the third is kept for transitions, so a
        // phrase cuts neither of them off.
        Assert.True(track.sources[2]!.IsPlaying);
        Assert.Equal(3.5, track.sources[2]!.ScheduledStartTime, 4);
        Assert.Null(track.nextTransition);
    }

    /// <summary>
    /// In order: a missing intro, a start after the end, a start before the intro, a stop past the
    /// clip's 48,000 frames, and a main part of no length.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 100, 200)]
    [InlineData(0, 300, 100, 200)]
    [InlineData(50, 10, 100, 200)]
    [InlineData(0, 10, 100, 9_999_999)]
    [InlineData(0, 100, 100, 200)]
    public void Markers_missing_out_of_order_or_past_the_clip_fall_back_to_the_whole_clip(int intro, int start, int end, int stop)
    {
        using var log = new LogCapture();
        var clip = AudioFixture.Clip("broken", 0.1f, 1);
        var metadata = new Metadata { filename = "broken.wav", sampleRate = Rate, cues = Cues(("A.intro", intro), ("A.start", start), ("A.end", end), ("A.stop", stop)) };
        var track = new DynamicMusicSystem.Track { clip = clip };
        MusicLibrary.AddMarkers(track, new MusicTrackData("broken", clip, metadata, []), new Dictionary<string, string>());

        var section = Assert.Single(track.sections);
        // All four markers are replaced together, even when just one is bad: the main part becomes
        // the whole one-second clip, with no intro or outro.
        Assert.Equal((0, 0, clip.Frames, clip.Frames), (section.intro, section.start, section.end, section.stop));
        Assert.Equal(1.0, section.mainDuration, 9);
        Assert.Equal(1, log.Count(LogKind.Warning, "broken.wav"));
    }

    [Fact]
    public void An_unknown_section_or_state_is_named_in_a_warning_and_changes_nothing()
    {
        using var log = new LogCapture();
        var track = AddTrack(20, Sec("A", 0, 0, 4 * Rate, 5 * Rate));
        _music.StartPlaybackAllTracks("Nope");
        // The unknown name does not prevent the start; the track begins with its first section.
        Assert.Same(track.sections[0], track.currentSection);
        _music.QueueSectionAllTracks("AlsoNope");
        Assert.Empty(track.queuedSections);
        _music.GoToState("Unheard");
        Assert.Equal("Normal", _music.currentState?.name);
        // "AlsoNope" contains "Nope", so the first count covers both section warnings and the
        // second adds the one for the state.
        Assert.Equal(3, log.Count(LogKind.Warning, "Nope") + log.Count(LogKind.Warning, "Unheard"));
    }

    [Fact]
    public void The_shipped_music_has_every_state_and_an_intro_loop_and_outro_on_every_track()
    {
        var library = MusicLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content", "audio", "music"));
        Assert.True(library.Pieces.Count >= 2);
        foreach (var piece in library.Pieces)
        {
            Assert.True(piece.Tracks.Count >= 2, $"{piece.Name} has {piece.Tracks.Count} tracks");
            // Compares the order as well as the names, so a piece with its states rearranged fails
            // too.
            Assert.Equal(["Normal", "Combat", "Victory", "Defeat"], piece.States.Select(s => s.Name));
            foreach (var data in piece.Tracks)
            {
                var track = new DynamicMusicSystem.Track { clip = data.Clip };
                MusicLibrary.AddMarkers(track, data, piece.Links);
                Assert.Equal(["Intro", "Loop", "Outro"], track.sections.Select(s => s.name));
                Assert.All(track.sections, s => Assert.True(s.mainDuration > 1, $"{data.Name}: {s.name} lasts {s.mainDuration} s"));
                Assert.Equal("Loop", track.sections[0].linkedSection);
            }
        }
    }

    private static Section Sec(string name, int intro, int start, int end, int stop) => new() { name = name, intro = intro, start = start, end = end, stop = stop };

    /// <summary>
    /// A negative position leaves its cue out. The clamp to zero only keeps the cast valid until
    /// the filter, which looks the position up in the input by the same index. Ids are given before
    /// filtering, so the cues that remain keep their numbers.
    /// </summary>
    private static Cue[] Cues(params (string Label, int Position)[] cues) =>
        [.. cues.Select((c, i) => new Cue((uint)i + 1, c.Label, (uint)Math.Max(0, c.Position), 0)).Where((c, i) => cues[i].Position >= 0)];

    /// <summary>
    /// Durations are worked out first, since scheduling relies on them, then the sources are made
    /// and the track joins the system. `seconds` must reach past the last `stop` marker.
    /// </summary>
    private DynamicMusicSystem.Track AddTrack(double seconds, params Section[] sections)
    {
        var track = new DynamicMusicSystem.Track { clip = AudioFixture.Clip("layer", 0.1f, seconds), name = "layer" };
        foreach (var section in sections)
        {
            section.CalculateDurations(Rate);
            track.sections.Add(section);
        }

        track.CreateSources(_audio.Mixer, null);
        _music.AddTrack(track);
        return track;
    }

    /// <summary>
    /// Takes a point on the mixer's clock, not a length of time as `Run` does, and goes there in
    /// whole frames, so it may end up to one frame late. The small tolerance keeps a rounding error
    /// from adding a frame.
    /// </summary>
    private void RunUntil(double dspTime)
    {
        while (_audio.Mixer.DspTime < dspTime - 1e-9)
        {
            _audio.Run(AudioFixture.Step);
        }
    }

    private List<string> Sections() => [.. _stats.MusicSections.Select(s => s.Section)];
}
