namespace Bonebrew.Game.Units;

/// <summary>The shape of <c>defs/units.json</c>: the templates units are built from, the player character's id, and every unit kind.</summary>
public sealed class UnitsFile
{
    /// <summary>Unit id of the player character.</summary>
    public string? player;

    public string? statusPrefab;
    public string? unitDefaultPrefab;
    public string? unitWorkerPrefab;
    public string? unitVisualPrefab;
    public List<UnitData> units = [];
}
