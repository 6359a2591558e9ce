using Bonebrew.Game.Units;

namespace Bonebrew.Game.Character;

/// <summary>The hero's combat: the unit's own, counting the damage and the kills of each delivery.</summary>
public sealed class PlayerCombatComponent : CombatComponent
{
    /// <summary>Where the counts go; none: nothing is counted.</summary>
    public HeroStats? stats;

    public override void ApplyFeedbackResult(AbilityData ability, in EffectResult result)
    {
        if (stats != null && result.damageTaken > 0)
        {
            stats.damageDealt += result.damageTaken;
            if (result.receiver is { Health: <= 0 })
            {
                stats.kills++;
            }
        }

        base.ApplyFeedbackResult(ability, result);
    }
}
