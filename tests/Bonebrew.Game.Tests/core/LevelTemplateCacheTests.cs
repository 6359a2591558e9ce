/*
 * Checks how long a loaded level template is kept: through a restart within one run, but not into
 * the next run, and not when its load failed. Each test works on a private copy of the shipped
 * content and deletes, breaks or repairs level_01.json at a chosen moment, so the outcome tells
 * whether the file or the cache was used. Assets<Template> is shared static state, which is why
 * tasks are compared by identity and hosts are disposed before the next one starts.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Tests.Core;

/// <summary>Level templates in the real game come through the asset cache, once per run.</summary>
public sealed class LevelTemplateCacheTests : IDisposable
{
    /// <summary>
    /// A unique name per test instance, since the tests damage the files inside.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "bonebrew-levelcache-" + Guid.NewGuid().ToString("N"));

    public LevelTemplateCacheTests()
    {
        // A copy of the shipped content, so the test can take the level file away.
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // Keeps the folder layout, because references such as levels/level_01.json are
            // relative to the content root.
            var target = Path.Combine(_content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void TheLevelLoadsThroughTheCacheAndTheReloadAfterADefeatReadsNoFile()
    {
        using var host = new GameFlowHost(new GameOptions { ContentRoot = _content, MinLoadingTime = 0.1f });
        host.RunUntilReady();
        var reference = new AssetReference("levels/level_01.json");
        // Asked before the LoadAsync below, so it is the game's own loading that made the
        // reference known.
        Assert.True(Bonebrew.Game.Util.Assets<Template>.IsKnown(reference), "the level template did not come through the asset cache");
        var cached = Bonebrew.Game.Util.Assets<Template>.LoadAsync(reference);
        // Complete without a single tick in between, so the finished load was handed back.
        Assert.True(cached.IsCompletedSuccessfully);
        Assert.Equal("levels/level_01.json", host.Manager!.CurrentLevel!.source);

        // Gone from the disk: the replay after a defeat must still have its level.
        File.Delete(Path.Combine(_content, "levels", "level_01.json"));
        // Held on to because host.Manager is a different object after the restart.
        var first = host.Manager;
        first.OnLevelEnded(false, "YOU RAN OUT OF TIME");
        first.RestartLevel();
        host.RunUntilReady();

        Assert.True(first.IsDestroyed);
        Assert.Equal("levels/level_01.json", host.Manager!.CurrentLevel!.source);
        // The same task as before the restart: no second load was begun, which would have failed
        // on the deleted file.
        Assert.Same(cached, Bonebrew.Game.Util.Assets<Template>.LoadAsync(reference));
    }

    [Fact]
    public void ANewRunLoadsItsOwnContentInsteadOfTheCachedLevelOfTheRunBefore()
    {
        // The block disposes the first host, ending its run with a good level loaded, before the
        // file is broken.
        using (var host = new GameFlowHost(new GameOptions { ContentRoot = _content, MinLoadingTime = 0.1f }))
        {
            host.RunUntilReady();
        }

        // Unfinished JSON under the same path. A template kept from the first run would hide it
        // and let the level become ready.
        File.WriteAllText(Path.Combine(_content, "levels", "level_01.json"), """{"width": oops""");
        using var broken = new GameFlowHost(new GameOptions { ContentRoot = _content, MinLoadingTime = 0.1f });
        // Waits for either end, so a wrongly reused level shows up as Ready in the next assertion.
        Assert.True(broken.RunUntil(() => broken.Manager is { State: GameState.Failed or GameState.Ready }), $"state {broken.Manager?.State}");
        Assert.Equal(GameState.Failed, broken.Manager!.State);
        Assert.Contains("levels/level_01.json", CoreSceneManager.loadingObject?.Error ?? string.Empty);
    }

    [Fact]
    public void AFailedLevelLoadIsTriedAgainOnTheNextRequest()
    {
        var file = Path.Combine(_content, "levels", "level_01.json");
        // The good text is kept so that only the file changes between the two attempts, not the
        // host.
        var good = File.ReadAllText(file);
        File.WriteAllText(file, """{"width": oops""");
        using var host = new GameFlowHost(new GameOptions { ContentRoot = _content, MinLoadingTime = 0.1f });
        Assert.True(host.RunUntil(() => host.Manager is { State: GameState.Failed }), $"state {host.Manager?.State}");

        File.WriteAllText(file, good);
        // Asks for level 0 again through the failed manager; a cached failure would come back
        // here.
        var again = host.Manager!.levels!.LoadAsync(0);
        // The engine has to be ticked while waiting, as the load may need its main thread to
        // finish.
        Assert.True(host.RunUntil(() => again.IsCompleted), "the second load never finished");

        Assert.True(again.IsCompletedSuccessfully, $"the second load {again.Status}: {again.Exception?.InnerException?.Message}");
        // The successful retry has taken the failed task's place in the cache.
        Assert.Same(again, Bonebrew.Game.Util.Assets<Template>.LoadAsync(new AssetReference("levels/level_01.json")));
    }
}
