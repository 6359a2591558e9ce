using Bonebrew.Game.Core;

namespace Bonebrew.Game.Tests.Core;

public sealed class BrokenLevelTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "bonebrew-broken-" + Guid.NewGuid().ToString("N"));

    public BrokenLevelTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "levels"));
        // The shipped definitions, so that only the level is broken.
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
    [InlineData("""{"width":1,"depth":1,"rows":["#"],"objects":[{"kind":"Cauldron","template":"Cauldron_Player","team":0},{"kind":"Cauldron","template":"Cauldron_Nowhere","team":1}]}""", "template `Cauldron_Nowhere` is not registered")]
    [InlineData("""{"width":1,"depth":1,"rows":["#"],"objects":[{"kind":"Cauldron","template":"Cauldron_Player","team":0}]}""", "no cauldron of team 1")]
    [InlineData("""{"width":2,"depth":1,"rows":["#"],"objects":[]}""", "row 0 has 1 tiles but `width` is 2")]
    [InlineData("""{"width": oops""", "not a valid level file")]
    public void BrokenLevelIsShownOnTheLoadingScreenNamingFileAndEntry(string text, string expected)
    {
        File.WriteAllText(Path.Combine(_content, "levels", "level_01.json"), text);
        using var host = new GameFlowHost(new GameOptions { ContentRoot = _content, MinLoadingTime = 0.1f });
        Assert.True(host.RunUntil(() => host.Manager is { State: GameState.Failed }), $"state {host.Manager?.State}");
        var error = CoreSceneManager.loadingObject?.Error ?? string.Empty;
        Assert.Contains("levels/level_01.json", error);
        Assert.Contains(expected, error);
        Assert.True(CoreSceneManager.loadingObject!.IsShown);
        host.RunSeconds(1);
    }
}
