namespace Bonebrew.Game.Core;

/// <summary>What a placed object of a level is; written in level files by name (<see cref="LevelObjectKinds"/>).</summary>
public enum LevelObjectKind
{
    Decoration = 0,
    Cauldron,
    SummoningCircle,
    UnitArea,
    Territory,
    Tower,
    UnitSpawner,
    AnimalSpawner,
    Mine,
    Generator,
    PlayerSpawn,
}
