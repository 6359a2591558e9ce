namespace Bonebrew.Game.Units;

/// <summary>
/// What an aura's appliers need of the ability that cast it: its definition, its caster, and its
/// delivery to one target (aggro, the caster's damage modification, feedback to the caster).
/// </summary>
public interface IAbility
{
    AbilityData Data { get; }

    /// <summary>The unit that holds the ability.</summary>
    Unit Caster { get; }

    /// <summary>Delivers the ability's effects to one target.</summary>
    void ApplyEffects(ITargetable target);
}
