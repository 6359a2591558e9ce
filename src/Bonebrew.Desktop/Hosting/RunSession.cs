using Bonebrew.Desktop.Audio;
using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Replays;
using Bonebrew.Desktop.Showcase;
using Bonebrew.Engine;
using Bonebrew.Engine.Audio;
using Bonebrew.Engine.Input;

namespace Bonebrew.Desktop.Hosting;

/// <summary>
/// One run of the program: the engine, the scenes registered in it, the start scene loaded, and
/// the statistics the report is written from. Knows nothing of Raylib, so headless runs use it too.
/// </summary>
internal sealed class RunSession : IDisposable
{
    public RunSession(RunOptions options, string dataFolder)
    {
        // A replay plays with the recording's seed and settings, checked against this build first.
        var recording = options.Replay != null ? OpenReplay(options.Replay, GameEntry.OptionsFor(options).ContentRoot) : null;
        if (recording != null)
        {
            var header = recording.Header;
            // No servers and no files of the publisher layer: a replay leaves no trace and sends nothing.
            options = options with
            {
                Seed = header.Seed,
                Autoplay = header.Autoplay,
                Level = header.Level,
                FixedDeltaSeconds = header.FixedDeltaSeconds,
                Consent = header.Consent,
                ConfigUrl = null,
                AnalyticsUrl = null,
            };
        }
        else if ((options.Record != null || KeepsLevelReplays(options)) && options.Seed == null)
        {
            // A recording needs its seed; the run plays as an unseeded one would, with this one.
            options = options with { Seed = System.Random.Shared.Next() };
        }

        Options = options;
        DataFolder = dataFolder;
        Stats = new RunStats { Mode = options.Headless ? "headless" : "window" };
        Stats.Start();
        Application.Reset();
        ApplyQualityOptions(options);
        // The memory the runtime may use stands in for the device's memory; desktops get no graphics-memory reading.
        var memoryMB = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        Game.Quality.GameQuality.Device = Game.Quality.DeviceSpecs.Desktop with { SystemMemoryMB = memoryMB };
        Engine = new Engine.Engine();
        Mixer = new AudioMixer();
        // Headless runs keep the scripted source with no steps: nothing is ever pressed. The window swaps in the mouse and keyboard.
        Systems = StandardSystems.AddTo(Engine, new ScriptedInputSource(), Mixer);
        ShowcaseScene.Register(Engine);
        RosterScene.Register(Engine);
        PlaysGame = !options.Roster && !options.Showcase && !options.BenchRender && !options.BenchQuality;
        string startScene;
        if (PlaysGame)
        {
            // The game's saves live in the data folder; the engine writes them out at the end of
            // every frame that changed them, and once more when the engine shuts down. A replay
            // plays on the recorded saves, in memory: the player's own stay untouched.
            Store = recording != null ? ReplayStore(recording.Header) : OpenStore(dataFolder);
            Engine.AddSystem(new StoreFlushSystem(Store));
            if (Store is FileKeyValueStore file)
            {
                Stats.StorePath = file.FilePath;
                Stats.StoreLoadedFrom = file.LoadedFrom.ToString().ToLowerInvariant();
                Stats.StoreDamagedCopies = file.DamagedCopies;
            }
            else
            {
                Stats.StoreLoadedFrom = "memory";
            }

            var saves = SnapshotOf(Store);
            startScene = GameEntry.Register(Engine, options, Store, recording != null ? null : dataFolder);
            if (recording != null)
            {
                Game.Core.LevelStartPoint.ContinueFrom(recording.Header.LevelsBefore);
                Replay = new ReplayFacts { Mode = "replay", File = Path.GetFullPath(options.Replay!), Seed = recording.Header.Seed };
                ReplayPlayer = new ReplayPlayer(recording, Systems.Input, PublishScreenSize, Replay);
            }
            else if (options.Record != null)
            {
                Replay = new ReplayFacts { Mode = "record", File = Path.GetFullPath(options.Record), Seed = options.Seed!.Value };
                var header = new ReplayHeader
                {
                    GameVersion = Program.Version,
                    ContentHash = ContentHash.Of(GameEntry.OptionsFor(options).ContentRoot),
                    Seed = options.Seed!.Value,
                    Autoplay = options.Autoplay,
                    Level = options.Level,
                    FixedDeltaSeconds = options.FixedDeltaSeconds,
                    Consent = options.Consent,
                    Store = saves,
                };
                InputRecorder = new ReplayRecorder(header, Systems.Input, Systems.UI, Replay);
            }

            if (recording == null && KeepsLevelReplays(options))
            {
                Replay ??= new ReplayFacts { Mode = "record", Seed = options.Seed!.Value };
                var contentRoot = GameEntry.OptionsFor(options).ContentRoot;
                // Hashed on a worker while the first level loads, so its first frame does not wait for it.
                var contentHash = Task.Run(() => ContentHash.Of(contentRoot));
                var store = Store;
                var run = options;
                Archive = new LevelReplayArchive(
                    Path.Combine(dataFolder, LevelReplayArchive.FolderName),
                    levelsBefore => new ReplayHeader
                    {
                        GameVersion = Program.Version,
                        ContentHash = contentHash.GetAwaiter().GetResult(),
                        Seed = run.Seed!.Value,
                        Autoplay = run.Autoplay,
                        FixedDeltaSeconds = run.FixedDeltaSeconds,
                        Consent = run.Consent,
                        LevelsBefore = levelsBefore,
                        Store = SnapshotOf(store),
                    },
                    Systems.Input,
                    Systems.UI,
                    Replay);
            }
        }
        else
        {
            startScene = options.BenchRender ? ShowcaseScene.BenchName
                : options.Roster && !options.BenchQuality ? RosterScene.Name
                : ShowcaseScene.Name;
        }

        Stats.StartScene = startScene;
        Engine.Scenes.Load(startScene);
        Loop = new FrameLoop(Engine, options, Stats) { Recorder = InputRecorder, Player = ReplayPlayer, Archive = Archive };
        Recorder = options.RecordAudio != null ? new AudioRecorder() : null;
        Pump = new MixerPump(Mixer, Recorder);
        Stats.Replay = Replay;
    }

    /// <summary>The recording of this run (<c>--record</c>), or null.</summary>
    public ReplayRecorder? InputRecorder { get; }

    /// <summary>Keeps each finished level's replay in the data folder (the window's runs), or null.</summary>
    public LevelReplayArchive? Archive { get; }

    /// <summary>Whether the run keeps its finished levels as replays: the window's game runs (unless replaying), or as a test asks.</summary>
    public static bool KeepsLevelReplays(RunOptions options) =>
        options.Replay == null && !options.Roster && !options.Showcase && !options.BenchRender && (options.KeepLevelReplays ?? !options.Headless);

    /// <summary>The replay this run plays (<c>--replay</c>), or null.</summary>
    public ReplayPlayer? ReplayPlayer { get; }

    /// <summary>What the report says of the recording or replay, or null.</summary>
    public ReplayFacts? Replay { get; }

    /// <summary>Reads a replay file and refuses one made by another build or with other content.</summary>
    public static ReplayRecording OpenReplay(string path, string contentRoot)
    {
        var recording = ReplayReader.ReadFile(path);
        var header = recording.Header;
        if (header.GameVersion != Program.Version)
        {
            throw new ReplayException($"Replay `{path}` was recorded by Bonebrew {header.GameVersion}; this is {Program.Version}. A replay plays only on the build that made it.");
        }

        var content = ContentHash.Of(contentRoot);
        if (header.ContentHash != content)
        {
            throw new ReplayException($"Replay `{path}` was recorded with other content (content hash {header.ContentHash[..12]}…, this content's is {content[..12]}…, in `{contentRoot}`); it would not play the same game, so it is not played.");
        }

        return recording;
    }

    private static MemoryKeyValueStore ReplayStore(ReplayHeader header)
    {
        var store = new MemoryKeyValueStore();
        foreach (var (key, value) in header.Store)
        {
            switch (value.Kind)
            {
                case StoreValueKind.String:
                    store.SetString(key, value.Text ?? string.Empty);
                    break;
                case StoreValueKind.Int:
                    store.SetInt(key, value.Integer);
                    break;
                default:
                    store.SetFloat(key, value.Number);
                    break;
            }
        }

        store.Flush();
        return store;
    }

    private static List<KeyValuePair<string, StoreValue>> SnapshotOf(KeyValueStore store)
    {
        var entries = new List<KeyValuePair<string, StoreValue>>(store.Entries);
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    /// <summary>Keeps what the mixer renders, for <c>--record-audio</c>; null without it.</summary>
    public AudioRecorder? Recorder { get; }

    /// <summary>Renders the mixer from the game loop when no sound device does (headless, or no device).</summary>
    public MixerPump Pump { get; }

    public RunOptions Options { get; }

    /// <summary>The store the game saves to: the data folder's store file, or (when that cannot be read) memory; null when the run plays no game.</summary>
    public KeyValueStore? Store { get; }

    /// <summary>True when the run plays the game (its level results go into the report); false for the showcase.</summary>
    public bool PlaysGame { get; }

    public string DataFolder { get; }

    public Engine.Engine Engine { get; }

    /// <summary>The run's mixer; the window's sound output pulls from it, headless runs leave it unrendered.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>Input, UI, events, tweens, camera rig and audio of the run's engine.</summary>
    public StandardSystems Systems { get; }

    public RunStats Stats { get; }

    /// <summary>Tells the engine's cameras and interface the window's size in pixels; a minimised (0 × 0) window keeps the last size.</summary>
    public void PublishScreenSize(int width, int height)
    {
        if (width < 1 || height < 1)
        {
            return;
        }

        Bonebrew.Engine.Cameras.Camera.SetScreenSize(width, height);
        Systems.UI.ScreenSize = new System.Numerics.Vector2(width, height);
    }

    public FrameLoop Loop { get; }

    // The game applies its own level and step once it starts; the showcase and the render bench take them from here.
    private static void ApplyQualityOptions(RunOptions options)
    {
        QualitySettings.Reset();
        Bonebrew.Engine.Rendering.ShaderGlobals.DisableKeyword(Game.Quality.PerformanceManager.LowQualityKeyword);
        if (options.Quality is { } level)
        {
            QualitySettings.Level = level;
            if (level <= 0)
            {
                Bonebrew.Engine.Rendering.ShaderGlobals.EnableKeyword(Game.Quality.PerformanceManager.LowQualityKeyword);
            }
        }

        if (options.FramesPerSecond is { } fps)
        {
            Application.TargetFrameRate = fps;
            Application.VSync = false;
        }
    }

    /// <summary>
    /// Opens the store file of <paramref name="dataFolder"/>. A damaged file is moved aside by the
    /// store itself (logged) and the game starts from the backup or afresh; a file that cannot be
    /// read at all is left alone and this run saves nothing, rather than write over it.
    /// </summary>
    public static KeyValueStore OpenStore(string dataFolder)
    {
        var path = System.IO.Path.Combine(dataFolder, FileKeyValueStore.DefaultFileName);
        try
        {
            return new FileKeyValueStore(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saves: {e.Message} This run keeps its progress in memory only.");
            return new MemoryKeyValueStore();
        }
    }

    public void Dispose()
    {
        FinishReplay();
        if (PlaysGame)
        {
            Stats.SetLevels(GameEntry.Levels());
            Stats.Publisher = GameEntry.Publisher();
            Stats.Ads = GameEntry.Ads();
            Stats.SetInterfaceSounds(GameEntry.InterfaceSounds());
            Stats.Corruption = Game.World.CorruptionReport.Capture();
            Stats.Audio = AudioSummary.Of(Game.GameSetup.AudioHeard);
        }

        if (Recorder != null && Options.RecordAudio != null && Recorder.TryWrite(Options.RecordAudio))
        {
            Stats.RecordedAudioPath = Path.GetFullPath(Options.RecordAudio);
            Stats.RecordedAudioFrames = Recorder.Frames;
        }

        Stats.Quality = Game.Quality.QualityReport.Capture();

        if (Options.UiDump != null)
        {
            // Before the engine goes: the dump is of the last frame's interface.
            UiDumpWriter.TryWrite(Options.UiDump, Systems.UI);
        }

        Stats.Stop();
        Engine.Dispose();
        Stats.Dispose();
    }

    /// <summary>Closes the recording and writes its file, or settles what the replay left unplayed.</summary>
    private void FinishReplay()
    {
        ReplayPlayer?.Finish();
        if (InputRecorder == null || Replay == null)
        {
            return;
        }

        try
        {
            InputRecorder.Finish(Options.Record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Replay `{Options.Record}` could not be written: {e.Message}");
            Stats.Failure ??= $"the recording could not be written to `{Options.Record}`";
        }
    }
}
