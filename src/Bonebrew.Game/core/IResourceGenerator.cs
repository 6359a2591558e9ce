namespace Bonebrew.Game.Core;

/// <summary>What the level controller needs of a gold source (a mine, or the player cauldron's income).</summary>
public interface IResourceGenerator : IUpdatable
{
    /// <summary>0 the player's, 1 the enemy's.</summary>
    int Team { get; }

    /// <summary>Whether this is a mine that workers staff (not another kind of generator).</summary>
    bool IsMine { get; }

    /// <summary>Whether this is the income of the player's cauldron.</summary>
    bool IsPlayerCauldronGenerator { get; }

    /// <summary>Whether every worker place is taken.</summary>
    bool IsAtCapacity { get; }

    /// <summary>Worker places of a mine; 0 for other generators.</summary>
    int WorkerSlotCount { get; }

    /// <summary>The object the generator lives on; the controller switches mines on and off through it.</summary>
    SceneObject SceneObject { get; }

    /// <summary>A free worker place, or null.</summary>
    WorkerSlot? GetFreeWorkerSlot();

    /// <summary>Tells the generator the level it pays in (its multipliers and tuning); a generator that needs neither ignores it.</summary>
    void BindTo(LevelController controller)
    {
    }
}
