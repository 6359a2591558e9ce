namespace Bonebrew.Game.Strategy;

/// <summary>What a formation area reads of a unit to give it a place. The unit runtime implements it.</summary>
public interface IFormationUnit
{
    /// <summary>The unit's definition id, which picks its first grid row.</summary>
    string UnitId { get; }

    /// <summary>0 the player's, 1 the enemy's.</summary>
    int TeamId { get; }

    /// <summary>Whether its health is above 0.</summary>
    bool IsAlive { get; }

    /// <summary>Workers never stand in formation.</summary>
    bool IsWorker { get; }
}
