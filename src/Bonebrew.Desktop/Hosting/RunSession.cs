using Bonebrew.Desktop.Audio;
using Bonebrew.Desktop.CommandLine;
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
            // every frame that changed them, and once more when the engine shuts down.
            Store = OpenStore(dataFolder);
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

            startScene = GameEntry.Register(Engine, options, Store, dataFolder);
        }
        else
        {
            startScene = options.BenchRender ? ShowcaseScene.BenchName
                : options.Roster && !options.BenchQuality ? RosterScene.Name
                : ShowcaseScene.Name;
        }

        Stats.StartScene = startScene;
        Engine.Scenes.Load(startScene);
        Loop = new FrameLoop(Engine, options, Stats);
        Recorder = options.RecordAudio != null ? new AudioRecorder() : null;
        Pump = new MixerPump(Mixer, Recorder);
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
}
