using Bonebrew.Game.Core;

namespace Bonebrew.Game.Tests.Core;

/// <summary>Placed objects' settings are read into their types when the level loads, and a bad one stops the start naming where it is.</summary>
public sealed class LevelSiteSettingsTests : IDisposable
{
    private const string Cauldrons = """{"kind":"Cauldron","template":"Cauldron_Player","team":0},{"kind":"Cauldron","template":"Cauldron_Enemy","team":1}""";

    private readonly string _content = Path.Combine(Path.GetTempPath(), "bonebrew-sites-" + Guid.NewGuid().ToString("N"));

    public LevelSiteSettingsTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "levels"));
        var defs = Path.Combine(AppContext.BaseDirectory, "content", "defs");
        foreach (var file in Directory.GetFiles(defs, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content, "defs", Path.GetRelativePath(defs, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Theory]
    [InlineData("""{"kind":"Mine","template":"Mine","team":0,"settings":{"slots":"six"}}""", "object 2 (`Mine`): `slots` must be a whole number of at least 0, not \"six\"")]
    [InlineData("""{"kind":"Mine","template":"Mine","team":0,"settings":{"slots":-1}}""", "object 2 (`Mine`): `slots` must be a whole number of at least 0, not -1")]
    [InlineData("""{"kind":"SummoningCircle","template":"SummoningCircle","team":0,"settings":{"radios":3}}""", "object 2 (`SummoningCircle`): setting `radios` is not one a `SummoningCircle` takes")]
    [InlineData("""{"kind":"Territory","template":"Territory","settings":{"territory":"Enemi"}}""", "object 2 (`Territory`): `territory` \"Enemi\" is not a territory")]
    [InlineData("""{"kind":"Territory","template":"Territory","settings":{"territory":"Enemy","size":[10,0,10]}}""", "object 2 (`Territory`): `size` must be three finite numbers above 0")]
    public void ABadSettingStopsTheLevelStartNamingFileObjectAndField(string entry, string expected)
    {
        File.WriteAllText(Path.Combine(_content, "levels", "level_01.json"), $$"""{"width":1,"depth":1,"rows":["#"],"objects":[{{Cauldrons}},{{entry}}]}""");
        using var host = new GameFlowHost(new GameOptions { ContentRoot = _content, MinLoadingTime = 0.1f });

        Assert.True(host.RunUntil(() => host.Manager is { State: GameState.Failed }), $"state {host.Manager?.State}");
        var error = CoreSceneManager.loadingObject?.Error ?? string.Empty;
        Assert.Contains("levels/level_01.json", error);
        Assert.Contains(expected, error);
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
        Assert.Equal(
            [Bonebrew.Game.Strategy.StrategyManager.Territory.Player, Bonebrew.Game.Strategy.StrategyManager.Territory.Neutral, Bonebrew.Game.Strategy.StrategyManager.Territory.Enemy],
            sites.Territories.Keys.Order());
        Assert.Same(host.Manager.CurrentLevel!.Sites, sites);
    }
}
