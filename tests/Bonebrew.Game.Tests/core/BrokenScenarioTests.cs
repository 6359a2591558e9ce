/*
 * Copies the shipped content into a temporary folder, damages one file in that copy, and starts a
 * whole game on it until the manager reports the failed state. The checks then read the text held
 * by the loading screen. Order matters: the constructor makes the copy, the test edits it, `Fail`
 * boots the game, and `Dispose` deletes the folder.
 */
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Tests.Core;

/// <summary>Broken strategy content stops the level on the loading screen with the file, entry and key named.</summary>
public sealed class BrokenScenarioTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives every test case its own copy, so one case's damage cannot reach another
    /// and `File.Copy`, which does not overwrite, finds no existing target.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "bonebrew-scenario-" + Guid.NewGuid().ToString("N"));

    public BrokenScenarioTests()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var folder in new[] { "defs", "levels", "config" })
        {
            var source = Path.Combine(shipped, folder);
            foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            {
                // Keeping the relative path preserves subfolders such as `defs/scenarios`, which
                // the expected messages quote.
                var target = Path.Combine(_content, folder, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    /// <summary>
    /// Call this after the edit, because the host reads its content from the edited folder.
    /// </summary>
    private string Fail()
    {
        using var host = new GameFlowHost(new GameOptions { ContentRoot = _content, MinLoadingTime = 0.1f });
        Assert.True(host.RunUntil(() => host.Manager is { State: GameState.Failed }), $"state {host.Manager?.State}");
        // Shown state and error are read while the host is alive, since disposing it resets
        // `CoreSceneManager`.
        Assert.True(CoreSceneManager.loadingObject!.IsShown);
        return CoreSceneManager.loadingObject.Error ?? string.Empty;
    }

    [Fact]
    public void AScenarioNamingAnUnknownUnitIsShownOnTheLoadingScreen()
    {
        var path = Path.Combine(_content, "defs", "scenarios", "sc_tutor_1.json");
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"footman\"", "\"footmann\"", StringComparison.Ordinal));
        var error = Fail();
        Assert.Contains("sc_tutor_1", error);
        Assert.Contains("`footmann`", error);
    }

    [Theory]
    [InlineData("\"duration\": 300", "\"duration\": -300", "scenario `sc_tutor_1`: `duration` is -300")]
    [InlineData("\"timer\": 60", "\"timer\": -60", "scenario `sc_tutor_1`: wave 0: `timer` is -60")]
    [InlineData("\"waves\"", "\"wavez\"", "scenario `sc_tutor_1`: `waves` is missing or null")]
    public void ABrokenScenarioValueIsShownOnTheLoadingScreenNamingFileScenarioAndField(string from, string to, string expected)
    {
        var path = Path.Combine(_content, "defs", "scenarios", "sc_tutor_1.json");
        var text = File.ReadAllText(path);
        // `Replace` returns the text unchanged when nothing matches, so this check catches shipped
        // content that no longer holds the value before the game is booted on an undamaged file.
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
        var error = Fail();
        Assert.Contains("defs/scenarios/sc_tutor_1.json: " + expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void AUnitAreaNamingAnUnknownFormationIsShownOnTheLoadingScreen()
    {
        var path = Path.Combine(_content, "levels", "level_01.json");
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"player_default\"", "\"player_wedge\"", StringComparison.Ordinal));
        var error = Fail();
        Assert.Contains("levels/level_01.json", error);
        Assert.Contains("object 4 (`UnitArea`, template `UnitArea`): setting `formation`: formation `player_wedge` is not defined", error);
    }
}
