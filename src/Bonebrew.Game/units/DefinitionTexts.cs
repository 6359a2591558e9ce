namespace Bonebrew.Game.Units;

/// <summary>The text of the three definition files, with the names errors give them.</summary>
public sealed record DefinitionTexts(
    string Units,
    string Abilities,
    string StatusEffects,
    string UnitsSource = DefinitionLoader.UnitsKey,
    string AbilitiesSource = DefinitionLoader.AbilitiesKey,
    string StatusEffectsSource = DefinitionLoader.StatusEffectsKey);
