namespace Bonebrew.Game.Core;

/// <summary>What the level controller needs of a tower (a base, a watchtower or a cauldron).</summary>
public interface ILevelTower : IUpdatable
{
    /// <summary>0 the player's, 1 the enemy's.</summary>
    int Team { get; }

    /// <summary>Whether the tower still stands (health above 0); a fallen tower is not advanced.</summary>
    bool IsAvailable { get; }

    /// <summary>Whether the tower is a team's cauldron, where followers work.</summary>
    bool IsCauldron { get; }

    /// <summary>Follower places of a cauldron; 0 for other towers.</summary>
    int FollowerSlotCount { get; }

    /// <summary>The level set-up's initialisation, once the teams exist.</summary>
    void Init(LevelController controller);

    /// <summary>A free follower place, or null.</summary>
    WorkerSlot? GetFreeFollowerSlot();
}
