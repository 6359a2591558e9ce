namespace Bonebrew.Game.Units.Visuals;

/// <summary>One unit kind that has a visual template: its definition id, display name, the team it is drawn for by default, and whether it is a building.</summary>
public sealed record UnitVisualEntry(string Id, string DisplayName, int Team, bool IsBuilding)
{
    /// <summary>The template key, <c>Unit_</c> followed by the id.</summary>
    public string Key { get; } = UnitVisualKeys.Prefix + Id;
}
