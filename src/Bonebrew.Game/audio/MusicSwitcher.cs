using TesselAudio.MusicSystem;

namespace BrellisAudio;

/// <summary>
/// The game's side of the dynamic music: starts the level's music, moves it between its states
/// and ends it. A start asked for before the scene's music system has its tracks waits for them.
/// </summary>
public sealed class MusicSwitcher
{
    public const string Normal = "Normal";
    public const string Combat = "Combat";
    public const string Victory = "Victory";
    public const string Defeat = "Defeat";
    public const string OutroSection = "Outro";

    private DynamicMusicSystem? _system;
    private bool _startPending;

    /// <summary>The scene's music system; set by the scene, cleared when it goes.</summary>
    public DynamicMusicSystem? MusicSystem
    {
        get => _system is { IsDestroyed: false } s ? s : null;
        set
        {
            _system = value;
            _startPending = false;
        }
    }

    /// <summary>Starts every track from its first section (or as soon as the tracks are there).</summary>
    public void StartPlayback()
    {
        if (MusicSystem is { } system && system.GetTrackCount() > 0)
        {
            system.StartPlaybackAllTracks();
            _startPending = false;
        }
        else
        {
            _startPending = true;
        }
    }

    /// <summary>Called when the scene's tracks are ready: a waiting start goes ahead.</summary>
    public void OnTracksReady()
    {
        if (_startPending)
        {
            StartPlayback();
        }
    }

    /// <summary>Ends the music at once with a short fade.</summary>
    public void StopAndFadeOut()
    {
        _startPending = false;
        MusicSystem?.FadeOutAllTracks(1.5f);
    }

    /// <summary>The transition phrase that leads into the next section when a fight begins (a drum fill, on the tracks that have one).</summary>
    public const string CombatTransition = "Fill";

    public void MusicGoCombat()
    {
        if (MusicSystem is { } system && system.currentState?.name != Combat)
        {
            system.SetTransitionAllTracks(CombatTransition);
        }

        GoTo(Combat);
    }

    public void MusicGoNormal() => GoTo(Normal);

    /// <summary>The end of a level: the victory or defeat layers, then the outro, after which the music falls silent.</summary>
    public void PlayEnding(bool victory)
    {
        _startPending = false;
        if (MusicSystem is not { CurrentPlayState: DynamicMusicSystem.PlayState.playing } system)
        {
            return;
        }

        system.GoToState(victory ? Victory : Defeat);
        system.ClearSectionQueueAllTracks();
        system.QueueSectionAllTracks(OutroSection, queueStop: true);
    }

    private void GoTo(string state)
    {
        if (MusicSystem is { } system && system.currentState?.name != state)
        {
            system.GoToState(state);
        }
    }
}
