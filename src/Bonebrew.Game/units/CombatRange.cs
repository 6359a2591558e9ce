using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Units;

/// <summary>The reach and team tests every targeting and ability decision shares. Distances in world units.</summary>
public static class CombatRange
{
    /// <summary>
    /// Whether <paramref name="target"/> is within <paramref name="range"/> of <paramref name="attacker"/>
    /// measured between body edges: the distance between the two roots against the range plus both
    /// radii. A negative reach (a negative range larger than both bodies) reaches nothing.
    /// </summary>
    public static bool IsInRangeWithRadius(ITargetable attacker, ITargetable target, float range, out float sqrDistance)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        ArgumentNullException.ThrowIfNull(target);
        sqrDistance = Vector3.DistanceSquared(attacker.GetPosition(UnitBone.Root), target.GetPosition(UnitBone.Root));
        var reach = attacker.GetRadius() + range + target.GetRadius();
        // Squaring a negative reach would make it positive and reach everything.
        return reach >= 0 && sqrDistance <= reach * reach;
    }

    /// <summary>Whether a unit of <paramref name="team1"/> may act on one of <paramref name="team2"/>: enemies differ, self and friends match.</summary>
    public static bool TargetCheck(int team1, int team2, AbilityData.Target targetType) =>
        targetType == AbilityData.Target.Enemy ? team1 != team2 : team1 == team2;
}
