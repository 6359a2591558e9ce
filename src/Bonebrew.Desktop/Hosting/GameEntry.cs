using Bonebrew.Desktop.CommandLine;
using Bonebrew.Game;

namespace Bonebrew.Desktop.Hosting;

/// <summary>
/// The seam between the executable and the game: registers the game's scenes through
/// <see cref="GameSetup.Register"/> and names the scene a run starts in.
/// </summary>
internal static class GameEntry
{
    /// <summary>Registers the game with <paramref name="engine"/> for this run's options and returns its start scene.</summary>
    public static string Register(Engine.Engine engine, RunOptions options, string? dataFolder = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        return GameSetup.Register(engine, OptionsFor(options, dataFolder));
    }

    /// <summary>The game's options for a run: the content next to the executable, <c>--level</c>, <c>--autoplay</c> and <c>--seed</c>.</summary>
    public static GameOptions OptionsFor(RunOptions options, string? dataFolder = null) => new()
    {
        ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
        Level = options.Level,
        Autoplay = options.Autoplay,
        Seed = options.Seed,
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

    /// <summary>The levels of this run, in order (empty for the showcase).</summary>
    public static IReadOnlyList<Game.Core.LevelReport> Levels() => GameSetup.LevelReports();
}
