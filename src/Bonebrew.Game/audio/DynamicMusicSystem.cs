using Bonebrew.Engine.Audio;

namespace TesselAudio.MusicSystem;

/// <summary>
/// Plays layered, sectioned music sample-accurately on the mixer's clock. Each track is a layer
/// whose clip is cut into sections (intro, start, end and stop markers); the next section is
/// scheduled on the second of two alternating sources so that its lead-in overlaps the end of the
/// current one and the current one's tail rings out. Layers fade in and out when the music state
/// changes. Updated every frame on the unscaled clock.
/// </summary>
public sealed partial class DynamicMusicSystem : Component
{
    public enum PlayState
    {
        stopped = 0,
        stopping = 1,
        playing = 2,
    }

    /// <summary>A music state: <see cref="name"/> is what callers use, <see cref="id"/> what tracks list.</summary>
    public sealed class State
    {
        public string name = string.Empty;
        public string id = string.Empty;
    }

    public readonly List<Track> tracks = [];
    public readonly List<State> states = [];
    public State? currentState;
    public AudioBus? outputAudioMixerGroup;
    public bool playOnAwake;
    public float playOnAwakeDelay;

    /// <summary>The piece's name, for messages and the run's report.</summary>
    public string pieceName = string.Empty;

    /// <summary>Told of every music state entered and every section started (the run's report).</summary>
    public BrellisAudio.AudioStats? stats;

    private float _autoStartLeft = -1f;

    public PlayState CurrentPlayState { get; private set; } = PlayState.stopped;

    /// <summary>The sample clock, in seconds.</summary>
    public double DspTime => Mixer?.DspTime ?? 0;

    public AudioMixer? Mixer { get; set; }

    public void StartPlaybackAllTracks() => StartPlaybackAllTracks(string.Empty, string.Empty);

    public void StartPlaybackAllTracks(string sectionName) => StartPlaybackAllTracks(sectionName, string.Empty);

    public void StartPlaybackAllTracks(string sectionName, string transitionName)
    {
        if (CurrentPlayState != PlayState.stopped || tracks.Count == 0)
        {
            return;
        }

        CurrentPlayState = PlayState.playing;
        if (!CurrentStateIsValid())
        {
            GoToStateFirst();
        }

        foreach (var track in tracks)
        {
            track.StartPlayback(sectionName, transitionName);
        }
    }

    public void StopPlaybackAllTracks()
    {
        if (CurrentPlayState != PlayState.playing)
        {
            return;
        }

        CurrentPlayState = PlayState.stopping;
        foreach (var track in tracks)
        {
            track.QueueStop();
        }
    }

    public void StopPlaybackAllTracksImmediate()
    {
        if (CurrentPlayState == PlayState.stopped || tracks.Count == 0)
        {
            CurrentPlayState = PlayState.stopped;
            return;
        }

        foreach (var track in tracks)
        {
            track.StopAllSources();
            track.volume = 0f;
            track.UpdateSourceVolumes();
            track.ClearSectionQueue();
        }

        CurrentPlayState = PlayState.stopped;
    }

    /// <summary>Fades every track to silence over <paramref name="seconds"/>; the system stops once all are silent.</summary>
    public void FadeOutAllTracks(float seconds)
    {
        if (CurrentPlayState == PlayState.stopped)
        {
            return;
        }

        CurrentPlayState = PlayState.stopping;
        foreach (var track in tracks)
        {
            track.UpdateFadeTargetAndDuration(0f, seconds);
            track.isFadingOut = true;
        }
    }

    public void GoToSectionAllTracks(string sectionName) => GoToSectionAllTracks(sectionName, string.Empty);

    public void GoToSectionAllTracks(string sectionName, string transitionName)
    {
        if (CurrentPlayState != PlayState.playing)
        {
            StartPlaybackAllTracks(sectionName, transitionName);
            return;
        }

        foreach (var track in tracks)
        {
            track.ClearSectionQueue();
            track.QueueSection(sectionName, false);
            if (transitionName.Length > 0)
            {
                track.SetNextTransition(transitionName);
            }
        }
    }

    public void SetTransitionAllTracks(string transitionName)
    {
        foreach (var track in tracks)
        {
            track.SetNextTransition(transitionName);
        }
    }

    public void ClearSectionQueueAllTracks()
    {
        foreach (var track in tracks)
        {
            track.ClearSectionQueue();
        }
    }

    public void QueueSectionAllTracks(string sectionName) => QueueSectionAllTracks(sectionName, false);

    public void QueueSectionAllTracks(string sectionName, bool queueStop)
    {
        foreach (var track in tracks)
        {
            track.QueueSection(sectionName, queueStop);
        }
    }

    public void QueueSectionNextAllTracks(bool queueStop)
    {
        foreach (var track in tracks)
        {
            track.QueueSectionNext(queueStop);
        }
    }

    public void QueueSectionPreviousAllTracks(bool queueStop)
    {
        foreach (var track in tracks)
        {
            track.QueueSectionPrevious(queueStop);
        }
    }

    public void QueueStopAllTracks()
    {
        foreach (var track in tracks)
        {
            track.QueueStop();
        }
    }

    public void GoToStateFirst()
    {
        if (states.Count > 0)
        {
            GoToState(states[0]);
        }
        else
        {
            currentState = null;
        }
    }

    public void GoToState(string name)
    {
        foreach (var state in states)
        {
            if (state.name == name)
            {
                GoToState(state);
                return;
            }
        }

        Log.Warning($"Music `{pieceName}`: no state named `{name}`; the music stays in `{currentState?.name ?? "none"}`.");
    }

    public void GoToState(State? state)
    {
        if (state != null && currentState != state)
        {
            stats?.EnterState(state.name);
        }

        currentState = state;
        foreach (var track in tracks)
        {
            track.UpdateState(state);
        }
    }

    public bool CurrentStateIsValid()
    {
        if (currentState == null)
        {
            return false;
        }

        foreach (var state in states)
        {
            if (state.id == currentState.id)
            {
                return true;
            }
        }

        return false;
    }

    public int GetTrackCount() => tracks.Count;

    public Track? GetTrack(int index) => index >= 0 && index < tracks.Count ? tracks[index] : null;

    public void UpdateOutputAudioMixerGroupAllTracks()
    {
        foreach (var track in tracks)
        {
            track.SetOutput(outputAudioMixerGroup);
        }
    }

    /// <summary>One frame of the system: fades, section switches, and the stop once every track is silent.</summary>
    public void UpdateTracks(float deltaTime)
    {
        var anyPlaying = false;
        var allSilent = true;
        foreach (var track in tracks)
        {
            track.HandleVolumeFading(deltaTime);
            if (track.IsPlaying)
            {
                anyPlaying = true;
                track.HandleSectionSwitching();
                allSilent &= track.IsSilent;
            }
        }

        if (!anyPlaying)
        {
            StopPlaybackAllTracksImmediate();
        }
        else if (CurrentPlayState == PlayState.stopping && allSilent)
        {
            StopPlaybackAllTracksImmediate();
        }
    }

    /// <summary>Adds a track and hands it this system's clock.</summary>
    public Track AddTrack(Track track)
    {
        ArgumentNullException.ThrowIfNull(track);
        track.owner = this;
        tracks.Add(track);
        return track;
    }

    protected override void Awake()
    {
        Mixer ??= Engine.GetSystem<AudioSystem>()?.Mixer;
        if (playOnAwake)
        {
            _autoStartLeft = Math.Max(0f, playOnAwakeDelay);
        }

        GoToStateFirst();
    }

    protected override void Update()
    {
        if (_autoStartLeft >= 0f)
        {
            // The automatic start waits on game time.
            _autoStartLeft -= Time.DeltaTime;
            if (_autoStartLeft <= 0f)
            {
                _autoStartLeft = -1f;
                StartPlaybackAllTracks();
            }
        }

        if (CurrentPlayState != PlayState.stopped)
        {
            UpdateTracks(Time.UnscaledDeltaTime);
        }
    }

    /// <summary>Where a playing source goes when the system ends (the audio manager lets it fade out); none: out at once.</summary>
    public Action<AudioVoice>? retireSource;

    protected override void OnDestroy()
    {
        foreach (var track in tracks)
        {
            track.DisposeSources(retireSource);
        }
    }
}
