namespace Bonebrew.Game.Core;

/// <summary>
/// What a level file may name besides templates, for the checks at load: the defined unit ids (a
/// unit spawner's <c>unit</c>) and the loaded formation grids (a unit area's <c>formation</c>).
/// A null set is not checked.
/// </summary>
public sealed class LevelReferences
{
    public LevelReferences(IEnumerable<string>? unitIds, IEnumerable<string>? formations, string unitsSource = Bonebrew.Game.Units.DefinitionLoader.UnitsKey)
    {
        UnitIds = unitIds == null ? null : new HashSet<string>(unitIds, StringComparer.Ordinal);
        Formations = formations == null ? null : new SortedSet<string>(formations, StringComparer.Ordinal);
        UnitsSource = unitsSource;
    }

    public IReadOnlySet<string>? UnitIds { get; }

    public IReadOnlySet<string>? Formations { get; }

    /// <summary>The file the unit ids come from, named in messages.</summary>
    public string UnitsSource { get; }
}
