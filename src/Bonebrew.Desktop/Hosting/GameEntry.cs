using Bonebrew.Desktop.CommandLine;
using Bonebrew.Game;

namespace Bonebrew.Desktop.Hosting;

/// <summary>
/// The seam between the executable and the game: registers the game's scenes through
/// <see cref="GameSetup.Register"/> and names the scene a run starts in.
/// </summary>
internal static class GameEntry
{
    /// <summary>
    /// Registers the game with <paramref name="engine"/> for this run's options, saving to
    /// <paramref name="store"/>, and returns its start scene.
    /// </summary>
    public static string Register(Engine.Engine engine, RunOptions options, Engine.KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(store);
        Game.Persistence.SaveController.UseStore(store);
        return GameSetup.Register(engine, OptionsFor(options));
    }

    /// <summary>The game's options for a run: the content next to the executable (or <see cref="RunOptions.ContentRoot"/>), <c>--level</c>, <c>--autoplay</c> and <c>--seed</c>.</summary>
    public static GameOptions OptionsFor(RunOptions options) => new()
    {
        ContentRoot = options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"),
        Level = options.Level,
        Autoplay = options.Autoplay,
        Seed = options.Seed,
    };

    /// <summary>The levels of this run, in order (empty for the showcase).</summary>
    public static IReadOnlyList<Game.Core.LevelReport> Levels() => GameSetup.LevelReports();

    /// <summary>The interface sounds and voices the game asked for during this run, in order.</summary>
    public static IReadOnlyList<string> InterfaceSounds() => Game.Audio.InterfaceAudio.RunSounds;
}
