namespace Bonebrew.Game.Units;

/// <summary>
/// Every template key the shipped definitions name, in one place: the unit templates, one visual
/// per unit kind, the projectiles (with the trajectory each must fly) and the visual effects. The
/// game's template catalogue registers exactly these; until the visual templates exist, the
/// content check passes <see cref="All"/> as the known keys.
/// </summary>
public static class UnitVisualKeys
{
    public const string FighterUnit = "Unit_Fighter";
    public const string WorkerUnit = "Unit_Worker";
    public const string FallbackVisual = "Unit_Visual";
    public const string StatusDisplay = "Unit_StatusDisplay";

    public const string Pikeman = "Visual_Pikeman";
    public const string Archer = "Visual_Archer";
    public const string Berserker = "Visual_Berserker";
    public const string Shieldsman = "Visual_Shieldsman";
    public const string Miner = "Visual_Miner";
    public const string Follower = "Visual_Follower";
    public const string Skeleton = "Visual_Skeleton";
    public const string Demon = "Visual_Demon";
    public const string Hero = "Visual_Hero";
    public const string PlayerCauldron = "Visual_PlayerCauldron";
    public const string EnemyCauldron = "Visual_EnemyCauldron";
    public const string Footman = "Visual_Footman";
    public const string Javelineer = "Visual_Javelineer";
    public const string Guardsman = "Visual_Guardsman";
    public const string Mage = "Visual_Mage";
    public const string Watchtower = "Visual_Watchtower";
    public const string Knight = "Visual_Knight";
    public const string Crossbowman = "Visual_Crossbowman";
    public const string Priest = "Visual_Priest";

    public const string ArrowProjectile = "Projectile_Arrow";
    public const string JavelinProjectile = "Projectile_Javelin";
    public const string BoltProjectile = "Projectile_Bolt";
    public const string FireballProjectile = "Projectile_Fireball";
    public const string DarkBoltProjectile = "Projectile_DarkBolt";

    public const string StunVfx = "Vfx_Stun";
    public const string BurningVfx = "Vfx_Burning";
    public const string SlowVfx = "Vfx_Slow";
    public const string GuardedVfx = "Vfx_Guarded";
    public const string HellfireVfx = "Vfx_Hellfire";
    public const string RaiseDeadVfx = "Vfx_RaiseDead";
    public const string SummonVfx = "Vfx_Summon";
    public const string SmiteVfx = "Vfx_Smite";
    public const string PrayerVfx = "Vfx_Prayer";
    public const string ShieldWallVfx = "Vfx_ShieldWall";

    /// <summary>The trajectory each projectile template flies: arrows arc, javelins curve, bolts fly straight, fireballs home, dark bolts home in an arc.</summary>
    public static readonly IReadOnlyDictionary<string, Trajectory> ProjectileTrajectories = new Dictionary<string, Trajectory>(StringComparer.Ordinal)
    {
        [ArrowProjectile] = Trajectory.Parabolic,
        [JavelinProjectile] = Trajectory.Curve,
        [BoltProjectile] = Trajectory.Straight,
        [FireballProjectile] = Trajectory.Homing,
        [DarkBoltProjectile] = Trajectory.HomingParabolic,
    };

    /// <summary>Every key above.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        FighterUnit, WorkerUnit, FallbackVisual, StatusDisplay,
        Pikeman, Archer, Berserker, Shieldsman, Miner, Follower, Skeleton, Demon, Hero, PlayerCauldron, EnemyCauldron,
        Footman, Javelineer, Guardsman, Mage, Watchtower, Knight, Crossbowman, Priest,
        ArrowProjectile, JavelinProjectile, BoltProjectile, FireballProjectile, DarkBoltProjectile,
        StunVfx, BurningVfx, SlowVfx, GuardedVfx, HellfireVfx, RaiseDeadVfx, SummonVfx, SmiteVfx, PrayerVfx, ShieldWallVfx,
    ];
}
