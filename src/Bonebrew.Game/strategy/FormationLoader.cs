/*
 * Turns formation files into unit grids that later code can use without checking them again.
 * LoadAsync handles a set of names and Parse a single text already in hand; both pass the text
 * through Check, which records problems in a shared list instead of stopping at the first. Only
 * after all checks does either method turn recorded errors into one exception, so a caller gets
 * complete, valid results or none. Warnings do not reject a grid.
 */
using Bonebrew.Game.Content;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Strategy;

/// <summary>
/// Loads formation grids from <c>content/defs/formations/NAME.json</c> (a level's unit area names
/// its grid in the setting <c>formation</c>) and checks them at load; every problem of every file
/// is reported in one <see cref="DefinitionException"/>.
/// </summary>
public static class FormationLoader
{
    public const string Folder = "defs/formations/";

    /// <summary>The most columns or rows a grid may have.</summary>
    public const int MaxGridSide = 32;

    /// <summary>The content key of a named formation.</summary>
    public static string Key(string name) => Folder + name + ".json";

    /// <summary>Reads and checks the named formations; the answer maps each name to its grid.</summary>
    public static async Task<Dictionary<string, UnitGridData>> LoadAsync(AssetLoader assets, IEnumerable<string> names, BaseDatabase units)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(names);
        // Every read is started before the first is awaited, so the files load side by side; the
        // pairs keep the order of the names, and problems are gathered in that order.
        var loads = new List<(string Name, Task<string> Text)>();
        foreach (var name in names)
        {
            loads.Add((name, assets.LoadTextAsync(new AssetReference(Key(name))).Task));
        }

        var problems = new DefinitionProblems();
        var grids = new Dictionary<string, UnitGridData>(StringComparer.Ordinal);
        foreach (var (name, load) in loads)
        {
            try
            {
                // A rejected grid is left out and the loop goes on, so the remaining files still
                // get their problems listed.
                if (Check(problems, Key(name), await load, units) is { } grid)
                {
                    grids[name] = grid;
                }
            }
            catch (AssetLoadException e)
            {
                problems.Error(Key(name), $"formation `{name}` cannot be read: {e.Message}");
            }
        }

        problems.ThrowIfErrors("Formations failed to load");
        return grids;
    }

    /// <summary>Parses and checks one formation file; throws one <see cref="DefinitionException"/> listing every problem.</summary>
    public static UnitGridData Parse(string source, string text, BaseDatabase units)
    {
        var problems = new DefinitionProblems();
        var grid = Check(problems, source, text, units);
        problems.ThrowIfErrors("The formation failed to load");
        // Check gives null only along with a recorded error, so the line above has thrown by then.
        return grid!;
    }

    private static UnitGridData? Check(DefinitionProblems problems, string source, string text, BaseDatabase units)
    {
        ArgumentNullException.ThrowIfNull(units);
        var grid = ContentReader.Read<UnitGridData>(problems, source, text, "a formation grid `{\"gridSize\": [x, y], \"oneDimensionalGrid\": [...]}`");
        if (grid == null)
        {
            return null;
        }

        // A list that is null after reading becomes empty, so the loops below can run; an empty
        // cell list then fails the count check, since a valid size needs at least one cell.
        grid.placements ??= [];
        grid.oneDimensionalGrid ??= [];
        // The problem list may already hold errors of earlier files. Remembering the count lets
        // this grid be judged by its own: with 2 before, 2 at the end accepts it and 3 rejects it.
        var errors = problems.Errors.Count;
        var (x, y) = (grid.gridSize.x, grid.gridSize.y);
        // The sides are checked first, so the product below is at most 32 × 32 = 1024 and cannot
        // overflow. A [5, 3] grid needs 15 cells.
        if (x is < 1 or > MaxGridSide || y is < 1 or > MaxGridSide)
        {
            problems.Error(source, $"`gridSize` is [{x}, {y}]; columns and rows must each be between 1 and {MaxGridSide}");
        }
        else if (grid.oneDimensionalGrid.Count != x * y)
        {
            problems.Error(source, $"`oneDimensionalGrid` has {grid.oneDimensionalGrid.Count} cells; a [{x}, {y}] grid needs exactly {x * y}, written row by row from the back row to the front row");
        }

        // The negated comparison also catches NaN, which is not above 0; infinity is, so it needs
        // the finite test.
        if (!(grid.spacing.X > 0) || !(grid.spacing.Y > 0) || !float.IsFinite(grid.spacing.X) || !float.IsFinite(grid.spacing.Y))
        {
            problems.Error(source, $"`spacing` is [{grid.spacing.X}, {grid.spacing.Y}]; both distances must be finite world units above 0");
        }

        var usable = 0;
        for (var i = 0; i < grid.oneDimensionalGrid.Count; i++)
        {
            var cell = grid.oneDimensionalGrid[i];
            if (cell is < UnitGridData.Priorities.Empty or > UnitGridData.Priorities.P9)
            {
                problems.Error(source, $"`oneDimensionalGrid` cell {i}: priority {(int)cell} is not allowed; use 0 for no place or 1 to 9 (lower fills first)");
            }
            else if (cell != UnitGridData.Priorities.Empty)
            {
                usable++;
            }
        }

        // An empty list has already been reported through the size or the cell count.
        if (usable == 0 && grid.oneDimensionalGrid.Count > 0)
        {
            problems.Error(source, "`oneDimensionalGrid` has no usable cell, so no unit ever gets a place; give at least one cell a priority from 1 to 9");
        }

        var known = new HashSet<string>(units.Ids, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < grid.placements.Count; i++)
        {
            var placement = grid.placements[i];
            if (placement == null || string.IsNullOrEmpty(placement.unitId) || !known.Contains(placement.unitId))
            {
                problems.Error(source, $"`placements` entry {i}: unit `{placement?.unitId}` is not defined; defined units are listed in {DefinitionLoader.UnitsKey}");
                continue;
            }

            if (!seen.Add(placement.unitId))
            {
                problems.Warning(source, $"`placements` entry {i}: unit `{placement.unitId}` is listed again; only its first entry is used");
            }

            // With 3 rows, order 2 is the last row and 3 brings the warning; the test of y skips
            // it when the row count itself is invalid.
            if (placement.order < 0)
            {
                problems.Error(source, $"`placements` entry {i} (`{placement.unitId}`): `order` is {placement.order}; it is the first row (0 the front) and must be 0 or more");
            }
            else if (placement.order >= y && y > 0)
            {
                problems.Warning(source, $"`placements` entry {i} (`{placement.unitId}`): `order` {placement.order} is past the last row {y - 1}, so these units never get a place");
            }
        }

        return problems.Errors.Count == errors ? grid : null;
    }
}
