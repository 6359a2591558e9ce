namespace Bonebrew.Game.World;

/// <summary>Who holds a map tile or a corruption zone.</summary>
public enum Faction
{
    Neutral = 0,
    Player = 1,
    Enemy = 2,
}
