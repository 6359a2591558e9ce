namespace Bonebrew.Game.Core;

/// <summary>The names of the kinds of placed object, as level files write them (<see cref="LevelObjectKind"/>).</summary>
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

    /// <summary>The kind a level file's name stands for; false for a name no kind has (names are case-sensitive).</summary>
    public static bool TryParse(string? name, out LevelObjectKind kind)
    {
        kind = LevelObjectKind.Decoration;
        if (string.IsNullOrEmpty(name) || !Enum.TryParse(name, ignoreCase: false, out kind) || !Enum.IsDefined(kind) || char.IsDigit(name[0]))
        {
            kind = LevelObjectKind.Decoration;
            return false;
        }

        return true;
    }
}
