namespace Bonebrew.Game.Units;

/// <summary>The shape of <c>defs/abilities.json</c>: every ability definition.</summary>
public sealed class AbilitiesFile
{
    public List<AbilityData> abilities = [];
}
