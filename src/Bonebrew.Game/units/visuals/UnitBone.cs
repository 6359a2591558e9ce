namespace Bonebrew.Game.Units.Visuals;

/// <summary>The named points of a unit's body that the game places things at.</summary>
public enum UnitBone
{
    /// <summary>The ground point under the unit; it moves with the unit but not with its poses.</summary>
    Root = 0,

    /// <summary>The middle of the torso, where projectiles aim and auras sit.</summary>
    Chest = 1,

    Head = 2,

    HandLeft = 3,

    HandRight = 4,

    /// <summary>Above the head, where the health bar floats.</summary>
    Overhead = 5,
}
