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
    public static string Register(Engine.Engine engine, RunOptions options, Engine.KeyValueStore store, string? dataFolder = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(store);
        GameSetup.ResetForNewRun();
        Game.Persistence.SaveController.UseStore(store);
        return GameSetup.Register(engine, OptionsFor(options, dataFolder));
    }

    /// <summary>The game's options for a run: the content next to the executable (or <see cref="RunOptions.ContentRoot"/>), <c>--level</c>, <c>--autoplay</c>, <c>--seed</c> and the publisher layer's data folder, servers and consent answer.</summary>
    public static GameOptions OptionsFor(RunOptions options, string? dataFolder = null) => new()
    {
        ContentRoot = options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"),
        Level = options.Level,
        Autoplay = options.Autoplay,
        Seed = options.Seed,
        Quality = options.Quality,
        FramerateIndex = options.FramesPerSecond is { } fps ? Game.Quality.GameQuality.FramerateIndexOf(fps) : null,
        Publisher = new VantorSpace.VantorStartOptions
        {
            DataFolder = dataFolder,
            ConfigUrl = options.ConfigUrl,
            AnalyticsUrl = options.AnalyticsUrl,
            Consent = options.Consent,
            Autoplay = options.Autoplay,
        },
    };

    /// <summary>The publisher layer's state for the report: consent, where the configuration came from, events recorded.</summary>
    public static PublisherReport Publisher() => new(
        VantorSpace.GdprManager.Consent switch
        {
            VantorSpace.ConsentAnswer.Given => "yes",
            VantorSpace.ConsentAnswer.Declined => "no",
            _ => "unanswered",
        },
        VantorSpace.VantorRemoteConfig.source.ToString().ToLowerInvariant(),
        VantorSpace.VantorManager.initialized,
        VantorSpace.VantorManager.analytics?.RecordedCount ?? 0,
        VantorSpace.VantorManager.analytics?.SentCount ?? 0,
        VantorSpace.VantorManager.analytics?.QueuedCount ?? 0);

    /// <summary>Ads shown and rewards granted per level during this run.</summary>
    public static IReadOnlyList<Game.Ads.AdLevelCount> Ads() => [.. Game.Ads.AdsController.LevelCounts];

    /// <summary>The levels of this run, in order (empty for the showcase).</summary>
    public static IReadOnlyList<Game.Core.LevelReport> Levels() => GameSetup.LevelReports();

    /// <summary>The interface sounds and voices the game asked for during this run, in order.</summary>
    public static IReadOnlyList<string> InterfaceSounds() => Game.Audio.InterfaceAudio.RunSounds;
}
