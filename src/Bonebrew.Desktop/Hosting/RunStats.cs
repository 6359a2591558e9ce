using System.Diagnostics;
using Bonebrew.Engine;
using Bonebrew.Game.Core;

namespace Bonebrew.Desktop.Hosting;

/// <summary>
/// What a run did, gathered while it runs and written by <see cref="RunReportWriter"/>: frames,
/// frame times, the errors the log received. Listens to the log from <see cref="Start"/> to
/// <see cref="Dispose"/>.
/// </summary>
internal sealed class RunStats : IDisposable
{
    /// <summary>How many error messages are kept word for word; the rest are only counted.</summary>
    public const int MaxKeptErrors = 100;

    private readonly Lock _gate = new();
    private readonly List<LogMessage> _errors = [];
    private readonly Stopwatch _wall = new();
    private readonly List<LevelReport> _levels = [];
    private readonly List<string> _interfaceSounds = [];
    private bool _listening;
    private FramePhase _phase;

    private enum FramePhase
    {
        Other,
        Loading,
        LevelUp,
    }

    public string Mode { get; set; } = "headless";

    public string StartScene { get; set; } = string.Empty;

    public long Frames { get; private set; }

    /// <summary>Game seconds advanced over the run (sum of every frame's step).</summary>
    public double SimulatedSeconds { get; private set; }

    /// <summary>Longest frame, in seconds of wall time.</summary>
    public double MaxFrameSeconds { get; private set; }

    /// <summary>
    /// Longest frame that began with a level up (ready, starting, playing or ended), in seconds of
    /// wall time: what a player sees once the loading screen is gone. 0 when no level came up.
    /// </summary>
    public double MaxFrameAfterLevelStartSeconds { get; private set; }

    /// <summary>Longest frame that began while the main scene was loading, in seconds of wall time.</summary>
    public double MaxLoadingFrameSeconds { get; private set; }

    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    /// <summary>Errors and exceptions the log received, counting those past <see cref="MaxKeptErrors"/>.</summary>
    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    public string? ScreenshotPath { get; set; }

    /// <summary>The recording or replay of the run, or null.</summary>
    public Replays.ReplayFacts? Replay { get; set; }

    /// <summary>What the game played: effects, music states and sections; null for the showcase.</summary>
    public AudioSummary? Audio { get; set; }

    /// <summary>Where <c>--record-audio</c> wrote, and how many frames.</summary>
    public string? RecordedAudioPath { get; set; }

    public long RecordedAudioFrames { get; set; }

    /// <summary>The saves' store file of a run that plays the game, or null (the showcase, or a store kept in memory).</summary>
    public string? StorePath { get; set; }

    /// <summary>Where the store's contents came from: "file", "backup", "empty", or "memory" when the file could not be read.</summary>
    public string StoreLoadedFrom { get; set; } = string.Empty;

    /// <summary>Damaged store files the run moved aside.</summary>
    public IReadOnlyList<string> StoreDamagedCopies { get; set; } = [];

    /// <summary>The levels of the run, in order: those that ended, then the one under way.</summary>
    public IReadOnlyList<LevelReport> Levels => _levels;

    /// <summary>The publisher layer's state at the end of the run; null for runs without the game.</summary>
    public PublisherReport? Publisher { get; set; }

    /// <summary>Ads shown and rewards granted per level; null for runs without the game.</summary>
    public IReadOnlyList<Bonebrew.Game.Ads.AdLevelCount>? Ads { get; set; }

    /// <summary>The interface sounds and voices asked for during the run, in order.</summary>
    public IReadOnlyList<string> InterfaceSounds => _interfaceSounds;

    /// <summary>The quality level, frame-rate cap and measured frame rate at the end of the run.</summary>
    public Game.Quality.QualityReport? Quality { get; set; }

    /// <summary>The corruption zones and corruptible states at the end of the run; null when no game ran.</summary>
    public Game.World.CorruptionReport? Corruption { get; set; }

    /// <summary>Whether the run ended because something failed, with the reason.</summary>
    public string? Failure { get; set; }

    public void Start()
    {
        if (!_listening)
        {
            Log.MessageReceived += OnMessage;
            _listening = true;
        }

        _wall.Restart();
    }

    /// <summary>Counts one finished frame that advanced the game by <paramref name="stepSeconds"/> and took <paramref name="wallSeconds"/>.</summary>
    public void CountFrame(double stepSeconds, double wallSeconds)
    {
        Frames++;
        SimulatedSeconds += stepSeconds;
        if (wallSeconds > MaxFrameSeconds)
        {
            MaxFrameSeconds = wallSeconds;
        }

        if (_phase == FramePhase.LevelUp)
        {
            MaxFrameAfterLevelStartSeconds = Math.Max(MaxFrameAfterLevelStartSeconds, wallSeconds);
        }
        else if (_phase == FramePhase.Loading)
        {
            MaxLoadingFrameSeconds = Math.Max(MaxLoadingFrameSeconds, wallSeconds);
        }

        // What the next frame begins with.
        _phase = The.GameManager?.State switch
        {
            GameState.Loading => FramePhase.Loading,
            GameState.Ready or GameState.Starting or GameState.Playing or GameState.Ended => FramePhase.LevelUp,
            _ => FramePhase.Other,
        };
    }

    /// <summary>Copies the kept errors into <paramref name="into"/> (cleared first).</summary>
    public void CopyErrors(List<LogMessage> into)
    {
        into.Clear();
        lock (_gate)
        {
            into.AddRange(_errors);
        }
    }

    /// <summary>Takes a copy of the game's level results.</summary>
    public void SetLevels(IReadOnlyList<LevelReport> results)
    {
        _levels.Clear();
        _levels.AddRange(results);
    }

    /// <summary>Takes a copy of the interface sounds the game asked for.</summary>
    public void SetInterfaceSounds(IReadOnlyList<string> sounds)
    {
        _interfaceSounds.Clear();
        _interfaceSounds.AddRange(sounds);
    }

    public void Stop() => _wall.Stop();

    public void Dispose()
    {
        if (_listening)
        {
            Log.MessageReceived -= OnMessage;
            _listening = false;
        }
    }

    private void OnMessage(LogMessage message)
    {
        // The audio thread logs too, hence the lock.
        lock (_gate)
        {
            if (message.Kind == LogKind.Warning)
            {
                WarningCount++;
            }
            else if (message.Kind >= LogKind.Error)
            {
                ErrorCount++;
                if (_errors.Count < MaxKeptErrors)
                {
                    _errors.Add(message);
                }
            }
        }
    }
}
