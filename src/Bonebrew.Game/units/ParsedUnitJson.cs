namespace Bonebrew.Game.Units;

/// <summary>The units tuning document: <c>{"units": [...]}</c>, the balance numbers of every unit kind by id.</summary>
public sealed class ParsedUnitJson
{
    public List<ParsedUnit> units = [];
}
