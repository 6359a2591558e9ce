namespace Bonebrew.Game.Units;

/// <summary>The three checked databases of one load, and the warnings the checks raised.</summary>
public sealed class CombatDefinitions
{
    public CombatDefinitions(UnitDatabase units, AbilityDatabase abilities, StatusEffectDatabase statusEffects, IReadOnlyList<string> warnings)
    {
        this.units = units;
        this.abilities = abilities;
        this.statusEffects = statusEffects;
        this.warnings = warnings;
    }

    public readonly UnitDatabase units;
    public readonly AbilityDatabase abilities;
    public readonly StatusEffectDatabase statusEffects;

    /// <summary>What loaded but looks unintended, each naming the file, entry and field.</summary>
    public readonly IReadOnlyList<string> warnings;
}
