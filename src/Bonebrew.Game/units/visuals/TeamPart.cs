namespace Bonebrew.Game.Units.Visuals;

/// <summary>Which team colour a tinted part of a body takes.</summary>
public enum TeamPart
{
    /// <summary>Cloth, hoods, banners and shield faces: sickly green for the player, red for the enemy.</summary>
    Primary = 0,

    /// <summary>Trims, blades and helmets: bone for the player, steel for the enemy.</summary>
    Secondary = 1,
}
