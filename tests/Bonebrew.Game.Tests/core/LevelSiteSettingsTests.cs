/*
 * Starts the real game through GameFlowHost to see how settings of placed objects are read during
 * loading. The constructor gives each test its own content folder with the shipped definitions and
 * an empty levels folder, into which the theory writes a one-tile level with a wrong setting and
 * then waits for the Failed state. The other test runs the shipped content unchanged and looks at
 * the typed settings of the level that became ready.
 */
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Tests.Core;

/// <summary>Placed objects' settings are read into their types when the level loads, and one the kind does not take (a misspelt one) stops the start naming where it is.</summary>
public sealed class LevelSiteSettingsTests : IDisposable
{
    /// <summary>
    /// These take indexes 0 and 1, so the entry under test is object 2 in the expected messages.
    /// </summary>
    private const string Cauldrons = """{"kind":"Cauldron","template":"Cauldron_Player","team":0,"position":[2,0,2]},{"kind":"Cauldron","template":"Cauldron_Enemy","team":1,"position":[8,0,8]}""";

    /// <summary>
    /// xUnit makes a new instance for each case, and the Guid keeps their folders apart when tests
    /// run side by side.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "bonebrew-sites-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Only defs is copied: the level file has to come from the test itself.
    /// </summary>
    public LevelSiteSettingsTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "levels"));
        var defs = Path.Combine(AppContext.BaseDirectory, "content", "defs");
        foreach (var file in Directory.GetFiles(defs, "*", SearchOption.AllDirectories))
        {
            // The path relative to defs is kept, so definitions in subfolders are found where the
            // game looks for them.
            var target = Path.Combine(_content, "defs", Path.GetRelativePath(defs, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Runs after the test method, whose `using` has already disposed the host that read from this
    /// folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_content, recursive: true);

    /// <summary>
    /// Two cases are misspelt names. The Tower case uses `radius`, which a SummoningCircle does
    /// take, so names must be checked per kind.
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"SummoningCircle","template":"SummoningCircle","team":0,"position":[5,0,3],"settings":{"radios":3}}""", "object 2 (`SummoningCircle`): setting `radios` is not one a `SummoningCircle` takes")]
    [InlineData("""{"kind":"Tower","template":"Watchtower","team":1,"position":[5,0,7],"settings":{"radius":3}}""", "object 2 (`Tower`): setting `radius` is not one a `Tower` takes")]
    [InlineData("""{"kind":"Mine","template":"Mine","team":0,"position":[3,0,5],"settings":{"slot":4}}""", "object 2 (`Mine`): setting `slot` is not one a `Mine` takes")]
    public void ASettingTheKindDoesNotTakeStopsTheLevelStartNamingFileObjectAndField(string entry, string expected)
    {
        File.WriteAllText(Path.Combine(_content, "levels", "level_01.json"), $$"""{"width":1,"depth":1,"rows":["#"],"objects":[{{Cauldrons}},{{entry}}]}""");
        using var host = new GameFlowHost(new GameOptions { ContentRoot = _content, MinLoadingTime = 0.1f });

        Assert.True(host.RunUntil(() => host.Manager is { State: GameState.Failed }), $"state {host.Manager?.State}");
        // Read while the host is still alive, as the error is reached through a static loading
        // object.
        var error = CoreSceneManager.loadingObject?.Error ?? string.Empty;
        Assert.Contains("levels/level_01.json", error);
        Assert.True(error.Contains(expected, StringComparison.Ordinal), $"expected `{expected}` in: {error}");
    }

    [Fact]
    public void TheShippedLevelsSettingsAreReadOnceIntoTheirTypes()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        using var host = new GameFlowHost(new GameOptions { ContentRoot = shipped, MinLoadingTime = 0.1f });
        host.RunUntilReady();

        var sites = host.Manager!.LevelState.Sites;
        var circle = sites.Last(LevelObjectKind.SummoningCircle, TeamId.Player)!;
        Assert.Equal(3f, circle.Settings.radius);
        Assert.Equal("player_default", sites.Last(LevelObjectKind.UnitArea, TeamId.Player)!.Settings.formation);
        // Keys are sorted first, so the order in which territories were stored does not matter.
        Assert.Equal(
            [Bonebrew.Game.Strategy.StrategyManager.Territory.Player, Bonebrew.Game.Strategy.StrategyManager.Territory.Neutral, Bonebrew.Game.Strategy.StrategyManager.Territory.Enemy],
            sites.Territories.Keys.Order());
        // The level and its state must share one Sites object; a second reading of the settings
        // would give another.
        Assert.Same(host.Manager.CurrentLevel!.Sites, sites);
    }
}
