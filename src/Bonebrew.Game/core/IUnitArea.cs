namespace Bonebrew.Game.Core;

/// <summary>A team's formation area: where its fighters stand, and so how many the player may have.</summary>
public interface IUnitArea
{
    /// <summary>0 the player's, 1 the enemy's.</summary>
    int Team { get; }

    /// <summary>Formation positions in the area.</summary>
    int PositionCount { get; }
}
