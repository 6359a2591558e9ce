namespace Bonebrew.Game.Core;

/// <summary>The kinds of placed object a level file knows.</summary>
public static class LevelObjectKinds
{
    public const string Cauldron = "Cauldron";
    public const string SummoningCircle = "SummoningCircle";
    public const string UnitArea = "UnitArea";
    public const string Territory = "Territory";
    public const string Tower = "Tower";
    public const string UnitSpawner = "UnitSpawner";
    public const string AnimalSpawner = "AnimalSpawner";
    public const string Mine = "Mine";
    public const string Generator = "Generator";
    public const string PlayerSpawn = "PlayerSpawn";
    public const string Decoration = "Decoration";
}
