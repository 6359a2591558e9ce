namespace Bonebrew.Game.World;

/// <summary>An object whose look follows who holds the ground it stands on.</summary>
public interface ICorruptible
{
    /// <summary>Switches the object to the look of <paramref name="faction"/>.</summary>
    void Corrupt(Faction faction);
}
