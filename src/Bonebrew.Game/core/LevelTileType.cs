namespace Bonebrew.Game.Core;

/// <summary>The kinds of map tile a level is made of.</summary>
public enum LevelTileType
{
    Empty = 0,
    PlayerBase = 1,
    EnemyBase = 2,
    PlayerBuilding = 3,
    EnemyBuilding = 4,
    Mana = 5,
    Bridge = 6,
    Arena = 7,
    Forest = 8,
    Path = 9,
    River = 10,
}
