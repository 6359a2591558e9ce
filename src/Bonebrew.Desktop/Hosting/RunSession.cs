using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Showcase;
using Bonebrew.Engine;
using Bonebrew.Engine.Audio;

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
        Engine = new Engine.Engine();
        Mixer = new AudioMixer();
        ShowcaseScene.Register(Engine);
        RosterScene.Register(Engine);
        string startScene;
        if (options.Roster && !options.BenchRender)
        {
            startScene = RosterScene.Name;
        }
        else if (options.Showcase || options.BenchRender || !GameEntry.TryRegister(Engine, options, out startScene))
        {
            startScene = ShowcaseScene.Name;
        }

        Stats.StartScene = startScene;
        Engine.Scenes.Load(startScene);
        Loop = new FrameLoop(Engine, options, Stats);
    }

    public RunOptions Options { get; }

    public string DataFolder { get; }

    public Engine.Engine Engine { get; }

    /// <summary>The run's mixer; the window's sound output pulls from it, headless runs leave it unrendered.</summary>
    public AudioMixer Mixer { get; }

    public RunStats Stats { get; }

    public FrameLoop Loop { get; }

    public void Dispose()
    {
        Stats.Stop();
        Engine.Dispose();
        Stats.Dispose();
    }
}
