/*
 * Loads a real level through the game's start-up and checks the tile components in it. One test
 * covers both the state after loading and a capture, with a small recording component standing in
 * for a tile's looks.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Core;
using Bonebrew.Game.Tests.Core;
using Bonebrew.Game.World;

namespace Bonebrew.Game.Tests.World;

public sealed class MapTileTests
{
    [Fact]
    public void LoadedTilesKnowTheirTypeCellAndOwnerAndACaptureSwitchesTheLooksUnderThem()
    {
        using var host = new GameFlowHost(new GameOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Level = 3, MinLoadingTime = 0f });
        host.RunUntilReady();
        var tiles = new List<MapTile>();
        host.Manager!.CurrentLevel!.SceneObject.GetComponentsInChildren(tiles);
        var level = host.Manager.CurrentLevel;
        // One `MapTile` per cell, so none is missing or doubled.
        Assert.Equal(level.width * level.depth, tiles.Count);
        foreach (var tile in tiles)
        {
            var expected = tile.TileType switch
            {
                LevelTileType.PlayerBase => Faction.Player,
                LevelTileType.EnemyBase => Faction.Enemy,
                _ => Faction.Neutral,
            };
            Assert.Equal(expected, tile.GetOwner());
            Assert.Equal(tile.GetComponent<LevelTile>()!.x, tile.GetCoordinates().x);
        }

        var path = tiles.Find(t => t.TileType == LevelTileType.Path)!;
        // The look is attached after loading, below the tile, so `Capture` has to find it among
        // the tile's children at that time.
        var look = new SceneObject("Banner", path.Transform).AddComponent<CountingLook>();
        path.Capture(Faction.Enemy);
        // The second capture by the same faction must not reach the looks again, so just one call
        // is recorded.
        path.Capture(Faction.Enemy);
        Assert.Equal(Faction.Enemy, path.GetOwner());
        Assert.Equal([Faction.Enemy], look.Seen);
    }

    private sealed class CountingLook : Component, ICorruptible
    {
        public List<Faction> Seen { get; } = [];

        public void Corrupt(Faction faction) => Seen.Add(faction);
    }
}
