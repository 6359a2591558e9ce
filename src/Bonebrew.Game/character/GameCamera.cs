namespace Bonebrew.Game.Character;

/// <summary>The named cameras of a level.</summary>
public enum GameCamera
{
    Invalid = -1,
    Follow = 0,
    World = 1,
    EnemyBase = 2,
    Tower = 3,
}
