namespace Bonebrew.Game.World;

/// <summary>How far an object lies inside a corruption zone.</summary>
public enum CorruptionState
{
    /// <summary>Not yet evaluated.</summary>
    Invalid = 0,

    /// <summary>Outside the zone.</summary>
    Neutral = 1,

    /// <summary>Partly inside.</summary>
    Mixed = 2,

    /// <summary>Wholly inside.</summary>
    Corrupted = 3,
}
