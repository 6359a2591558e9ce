namespace Bonebrew.Game.Units;

/// <summary>The abilities tuning document: <c>{"abilities": [...]}</c>, the reach and timing numbers of every ability by id.</summary>
public sealed class ParsedAbilityData
{
    public List<ParsedAbility> abilities = [];
}
