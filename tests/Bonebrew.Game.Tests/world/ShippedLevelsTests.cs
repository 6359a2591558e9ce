/*
 * Runs the shipped levels in a headless game host and compares the generated ones with what the
 * generator makes now. The play test loads a level, checks its key objects and the navigation
 * graph, then dismisses the start screen and lets it run for a few seconds without errors. Level 1
 * is not generated, so the checks of covered tiles skip it and the list of generated levels has 19
 * entries for 20 levels.
 */
using System.Numerics;
using Bonebrew.Engine.Navigation;
using Bonebrew.Game.Character;
using Bonebrew.Game.Core;
using Bonebrew.Game.Tests.Core;
using Bonebrew.Game.Tests.UI;
using Bonebrew.Game.World;

namespace Bonebrew.Game.Tests.World;

/// <summary>Every shipped level starts and plays through the game's own start-up, and its ways between the bases can be walked.</summary>
public sealed class ShippedLevelsTests
{
    private static readonly string s_content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Counts the files and yields 1 to that count, so a new level is tested without a change here.
    /// A gap in the numbering would make a number without a file, which `TwentyLevelsShipInOrder`
    /// names for the first twenty.
    /// </summary>
    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        var files = Directory.GetFiles(Path.Combine(s_content, "levels"), "level_*.json");
        for (var n = 1; n <= files.Length; n++)
        {
            data.Add(n);
        }

        return data;
    }

    [Fact]
    public void TwentyLevelsShipInOrder()
    {
        for (var n = 1; n <= 20; n++)
        {
            Assert.True(File.Exists(Path.Combine(s_content, "levels", $"level_{n:00}.json")), $"level_{n:00}.json is missing");
        }
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void TheLevelStartsPlaysAndItsBasesAreJoinedByWalkableGround(int number)
    {
        // Created before the host so that errors logged during start-up are recorded too; they are
        // checked at the end.
        using var log = new LogRecorder();
        using var host = new GameFlowHost(new GameOptions { ContentRoot = s_content, Level = number, MinLoadingTime = 0f });
        host.RunUntilReady();
        var manager = host.Manager!;
        var level = manager.CurrentLevel!;
        Assert.Equal($"levels/level_{number:00}.json", level.source);
        var controller = manager.LvlController!;
        Assert.NotNull(controller.PlayerCauldron);
        Assert.NotNull(controller.EnemyCauldron);
        Assert.NotNull(controller.EnemyCircle);
        Assert.NotNull(CameraPlacement.FindObject(level, LevelObjectKind.Mine, 0));

        var graph = manager.SceneObject.Scene!.GetSystem<NavigationWorld>().Graph!;
        var spawn = CameraPlacement.FindObject(level, LevelObjectKind.PlayerSpawn, -1)!;
        // These are the two ways that matter for play: the enemy's walkers to the player's
        // cauldron, and the hero to the enemy's.
        AssertWalkable(graph, number, "the enemy's summoning circle", controller.EnemyCircle!.Transform.Position, "the player's cauldron", controller.PlayerCauldron!.Transform.Position);
        AssertWalkable(graph, number, "the hero's spawn", spawn.Position, "the enemy's cauldron", controller.EnemyCauldron!.Transform.Position);

        if (number > 1)
        {
            // Generated levels: water and forest are covered, so the graph goes round them.
            var tiles = new List<LevelTile>();
            level.SceneObject.GetComponentsInChildren(tiles);
            var covered = 0;
            foreach (var tile in tiles)
            {
                if (tile.type is LevelTileType.River or LevelTileType.Forest)
                {
                    covered++;
                    Assert.False(graph.IsWalkable(tile.Transform.Position), $"level {number}: the {tile.type} tile ({tile.x}, {tile.z}) can be walked over");
                }
            }

            // Without this count the loop would pass on a level where it found no such tile.
            Assert.True(covered > 0, $"level {number} has neither water nor forest");
        }

        manager.DismissLevelStart();
        // Four seconds of play must neither end the level nor log an error.
        host.RunSeconds(4);
        Assert.Equal(GameState.Playing, manager.State);
        Assert.True(log.Errors.Count == 0, $"level {number} logged: {string.Join(" | ", log.Errors)}");
    }

    [Fact]
    public void EveryGeneratedLevelIsWhatItsTemplateAndSeedMakeToday()
    {
        using var engine = new Bonebrew.Engine.Engine();
        LevelTemplates.Register(engine.Templates);
        var maps = Path.Combine(s_content, "maps");
        var listed = 0;
        foreach (var line in File.ReadAllLines(Path.Combine(maps, "levels.txt")))
        {
            // A line holds the level's file name, the template's name without its extension, and
            // the seed. Comments, blank lines and lines with another number of parts are skipped.
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3 || line.StartsWith('#'))
            {
                continue;
            }

            listed++;
            var made = LevelGeneration.Generate(Path.Combine(maps, parts[1] + ".json"), int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture), engine.Templates);
            var shipped = File.ReadAllText(Path.Combine(s_content, "levels", parts[0]));
            // The texts must be identical, so a change to the generator, a template or the tile
            // set that alters the output needs the levels generated again.
            Assert.True(made == shipped, $"{parts[0]} differs from what {parts[1]} with seed {parts[2]} makes; run content/maps/generate-levels.sh");
        }

        // Catches a malformed line, which the loop above would skip without a word.
        Assert.Equal(19, listed);
    }

    private static void AssertWalkable(GridGraph graph, int number, string fromName, Vector3 from, string toName, Vector3 to)
    {
        // Moves both ends to walkable ground nearby, since the objects themselves may cover their
        // cells, and then asks whether the two cells are connected.
        Assert.True(graph.TryGetNearestWalkable(from, 3f, out var start), $"level {number}: no walkable ground at {fromName} {from}");
        // The cauldron itself is solid: its walkers stop at its side.
        Assert.True(graph.TryGetNearestWalkable(to, 5f, out var end), $"level {number}: no walkable ground beside {toName} {to}");
        Assert.True(graph.AreConnected(start, end), $"level {number}: no walkable way from {fromName} {from} to {toName} {to}");
    }
}
