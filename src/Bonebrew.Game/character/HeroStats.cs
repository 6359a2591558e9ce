namespace Bonebrew.Game.Character;

/// <summary>What the hero did in one level, for the run report.</summary>
public sealed class HeroStats
{
    /// <summary>Times the hero appeared on the field (the level start and every revive).</summary>
    public int spawns;

    public int deaths;

    /// <summary>Enemies the hero's own hits finished.</summary>
    public int kills;

    /// <summary>Health the hero's hits removed.</summary>
    public int damageDealt;

    /// <summary>Health the hero lost to hits.</summary>
    public int damageTaken;

    /// <summary>Ground covered, in world units.</summary>
    public float distanceWalked;

    public HeroStats Copy() => (HeroStats)MemberwiseClone();
}
