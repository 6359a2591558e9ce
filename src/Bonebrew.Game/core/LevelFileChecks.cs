/*
 * Gathers the problems of a parsed level file in one DefinitionProblems, which Validate creates,
 * hands to each check and turns into a failure at the end. CheckSize goes first, because its
 * result decides whether the rows are read and whether positions can be compared with the ground.
 * CheckObjects then passes each entry to CheckTeam, with a shared record of the cauldrons found so
 * far, and to CheckSettings, which reads raw JSON through Text, Number and IsSize.
 * LevelFile.ReadTiles indexes the rows by width and depth without testing their lengths, so a file
 * has to pass here first.
 */
using System.Text.Json;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Core;

/// <summary>
/// The checks of a level file, run before anything of it is built. Each problem names the file,
/// the entry (a row, or an object by its index, kind and template) and the field, and says what is
/// allowed; all problems of the file are reported together. A file over the size limits is
/// refused without walking its rows and objects, so a huge file costs no more than its parse.
/// </summary>
internal static class LevelFileChecks
{
    /// <summary>The object kinds a level file knows.</summary>
    private static readonly string[] s_kinds =
    [
        LevelObjectKinds.Cauldron,
        LevelObjectKinds.SummoningCircle,
        LevelObjectKinds.UnitArea,
        LevelObjectKinds.Territory,
        LevelObjectKinds.Tower,
        LevelObjectKinds.UnitSpawner,
        LevelObjectKinds.AnimalSpawner,
        LevelObjectKinds.Mine,
        LevelObjectKinds.Generator,
        LevelObjectKinds.PlayerSpawn,
        LevelObjectKinds.Decoration,
    ];

    /// <summary>
    /// Matched by exact, case-sensitive text, so `player` is refused. The messages print this same
    /// list, which keeps them in step with the check.
    /// </summary>
    private static readonly string[] s_territories = ["Player", "Neutral", "Enemy", "AroundPlayer"];

    /// <summary>Most worker slots one mine may have.</summary>
    private const int MaxMineSlots = 64;

    /// <summary>
    /// Null arguments throw at once, while faults in the file's content are collected. With null
    /// references, unit and formation names go unchecked but the other checks still run.
    /// </summary>
    public static void Validate(LevelFile file, string source, TemplateCatalogue templates, LevelReferences? references)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(templates);
        var problems = new DefinitionProblems();
        // Two later steps depend on this: when false, the rows are skipped and positions are not
        // compared with the ground. Kinds, templates, teams and settings are still checked, so a
        // bad width does not hide their problems.
        var sizeFits = CheckSize(problems, source, file);
        if (sizeFits)
        {
            CheckRows(problems, source, file);
        }

        // A null or over-long list is reported without visiting its entries, so it does not also
        // yield the missing-cauldron problems. An empty list does reach CheckObjects and comes
        // back with both of them.
        var objects = file.objects;
        if (objects == null)
        {
            problems.Error(source, "`objects` is null; list the level's placed objects (at least a `Cauldron` of team 0 and one of team 1)");
        }
        else if (objects.Count > LevelFile.MaxObjects)
        {
            problems.Error(source, $"`objects` has {objects.Count} entries; a level has at most {LevelFile.MaxObjects}");
        }
        else
        {
            CheckObjects(problems, source, file, objects, templates, references, sizeFits);
        }

        // Has to stay last: problems is local, so anything added after this call would be lost.
        problems.ThrowIfErrors($"Level {source} failed to load");
    }

    /// <summary>Width, depth, tile size and the level's extent against the limits; false when the grid cannot be walked safely.</summary>
    private static bool CheckSize(DefinitionProblems problems, string source, LevelFile file)
    {
        // Follows only width, depth and their product. A bad tile size is reported without
        // clearing it, because rows can be compared with width and depth whatever the size of a
        // tile.
        var fits = true;
        if (file.width <= 0 || file.width > LevelFile.MaxTilesPerSide)
        {
            problems.Error(source, $"`width` is {file.width}; a level is 1 to {LevelFile.MaxTilesPerSide} tiles across");
            fits = false;
        }

        if (file.depth <= 0 || file.depth > LevelFile.MaxTilesPerSide)
        {
            problems.Error(source, $"`depth` is {file.depth}; a level is 1 to {LevelFile.MaxTilesPerSide} tiles along");
            fits = false;
        }

        // The product is taken as long so that it cannot overflow if the side limit is raised. At
        // the present limits 256 × 256 = 65,536 equals the maximum and passes.
        if (fits && (long)file.width * file.depth > LevelFile.MaxTiles)
        {
            problems.Error(source, $"`width` × `depth` is {file.width} × {file.depth} = {(long)file.width * file.depth} tiles; a level has at most {LevelFile.MaxTiles}");
            fits = false;
        }

        // The negated comparison is true for NaN as well as for zero and below, since comparing
        // NaN with `>` gives false. The extent test follows only when this one finds nothing, so
        // it multiplies by a usable size.
        if (!(file.tileSize > 0) || !float.IsFinite(file.tileSize) || file.tileSize > LevelFile.MaxSideLength)
        {
            problems.Error(source, $"`tileSize` is {DefinitionChecks.F(file.tileSize)}; a tile's side is a number of world units above 0 and at most {DefinitionChecks.F(LevelFile.MaxSideLength)}");
        }
        else if (fits && Math.Max(file.width, file.depth) * file.tileSize > LevelFile.MaxSideLength)
        {
            // With the default tile size of 10, 102 tiles make 1,020 units and pass, while 103
            // make 1,030 and are reported.
            problems.Error(source, $"`tileSize` {DefinitionChecks.F(file.tileSize)} × {Math.Max(file.width, file.depth)} tiles makes a side of {DefinitionChecks.F(Math.Max(file.width, file.depth) * file.tileSize)} world units; a level's side is at most {DefinitionChecks.F(LevelFile.MaxSideLength)}; use smaller tiles or fewer of them");
        }

        return fits;
    }

    /// <summary>
    /// Called only with width and depth inside their limits. Row numbers in the messages count from
    /// 0 at the top of the list, which is the far end of the level.
    /// </summary>
    private static void CheckRows(DefinitionProblems problems, string source, LevelFile file)
    {
        var rows = file.rows;
        if (rows == null)
        {
            problems.Error(source, $"`rows` is null; give {file.depth} rows of {file.width} tile letters, the far end first");
            return;
        }

        // There is no return here: the rows that exist are still read, so a wrong count and bad
        // letters appear in the same report.
        if (rows.Count != file.depth)
        {
            problems.Error(source, $"`rows` has {rows.Count} rows but `depth` is {file.depth}");
        }

        // A row count off the grid is already reported; the rows themselves are read only up to the limit.
        for (var r = 0; r < rows.Count && r < LevelFile.MaxTilesPerSide; r++)
        {
            var row = rows[r];
            if (row == null)
            {
                problems.Error(source, $"row {r} is null; give {file.width} tile letters");
                continue;
            }

            if (row.Length != file.width)
            {
                problems.Error(source, $"row {r} has {row.Length} tiles but `width` is {file.width}");
            }

            foreach (var c in row)
            {
                if (!LevelFile.Legend.ContainsKey(c))
                {
                    problems.Error(source, $"row {r}: tile letter `{c}` is unknown; known letters: {string.Join(" ", LevelFile.Legend.Keys)}");
                    // One unknown letter is enough for a row; without the break, a row of 200
                    // wrong letters would add 200 problems. The next row is still checked.
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Checks each entry on its own, then the rule that spans the list: a cauldron for team 0 and
    /// one for team 1. A bad field does not end an entry's checks, so one entry can add several
    /// problems.
    /// </summary>
    private static void CheckObjects(DefinitionProblems problems, string source, LevelFile file, List<LevelObjectEntry?> objects, TemplateCatalogue templates, LevelReferences? references, bool sizeFits)
    {
        // The ground spans [0, width × tileSize] × [0, depth × tileSize]; objects may stand up to a tile beyond it.
        var extentKnown = sizeFits && file.tileSize > 0 && float.IsFinite(file.tileSize);
        // Width 20 with tile size 10 gives a ground of 0 to 200, so x may lie from -10 to 210.
        // When the extent is unknown, the limits worked out here mean nothing and are read only
        // behind extentKnown.
        var margin = extentKnown ? file.tileSize : 0f;
        var maxX = file.width * file.tileSize + margin;
        var maxZ = file.depth * file.tileSize + margin;
        // Indexed by team: the list index of the first cauldron seen for that team, or -1 for
        // none, since 0 is a valid object index. CheckTeam fills it and the tests after the loop
        // read it.
        var firstCauldron = new int[] { -1, -1 };
        for (var i = 0; i < objects.Count; i++)
        {
            var entry = objects[i];
            if (entry == null)
            {
                problems.Error(source, $"object {i} is null; each object is `{{\"kind\": ..., \"template\": ..., \"position\": [x, y, z]}}`");
                continue;
            }

            // Built before kind and template are tested, so it must cope with either missing: an
            // absent kind leaves empty backticks and an absent template is left out.
            var where = $"object {i} (`{entry.kind}`{(string.IsNullOrEmpty(entry.template) ? string.Empty : $", template `{entry.template}`")})";
            if (string.IsNullOrEmpty(entry.kind))
            {
                problems.Error(source, $"{where}: `kind` is missing; known kinds: {string.Join(", ", s_kinds)}");
            }
            else if (Array.IndexOf(s_kinds, entry.kind) < 0)
            {
                problems.Error(source, $"{where}: `kind` `{entry.kind}` is unknown; known kinds: {string.Join(", ", s_kinds)}");
            }

            if (string.IsNullOrEmpty(entry.template))
            {
                problems.Error(source, $"{where}: `template` is missing");
            }
            else if (!templates.Contains(entry.template))
            {
                problems.Error(source, $"{where}: template `{entry.template}` is not registered");
            }

            // The order matters: null, then three finite numbers, and only then are elements 0 to
            // 2 compared with the ground. Height has no ground span, so y is only held within the
            // longest allowed side, above or below 0.
            if (entry.position == null)
            {
                problems.Error(source, $"{where}: `position` is missing; give [x, y, z] in world units from the level's corner");
            }
            else if (entry.position.Length != 3 || Array.Exists(entry.position, static v => !float.IsFinite(v)))
            {
                problems.Error(source, $"{where}: `position` must be three finite numbers [x, y, z]");
            }
            else if (extentKnown && (entry.position[0] < -margin || entry.position[0] > maxX || entry.position[2] < -margin || entry.position[2] > maxZ || Math.Abs(entry.position[1]) > LevelFile.MaxSideLength))
            {
                problems.Error(source, $"{where}: `position` [{string.Join(", ", Array.ConvertAll(entry.position, DefinitionChecks.F))}] lies off the level, whose ground spans x 0 to {DefinitionChecks.F(maxX - margin)} and z 0 to {DefinitionChecks.F(maxZ - margin)} (one tile of margin allowed)");
            }

            if (entry.rotation is { } rotation && (rotation.Length != 3 || Array.Exists(rotation, static v => !float.IsFinite(v))))
            {
                problems.Error(source, $"{where}: `rotation` must be three finite angles in degrees");
            }

            // Optional, like rotation: null passes. Zero, negative and NaN factors fail the
            // comparison, and infinity, which is above 0, needs the second test.
            if (entry.scale is { } scale && (scale.Length != 3 || Array.Exists(scale, static v => !(v > 0) || !float.IsFinite(v))))
            {
                problems.Error(source, $"{where}: `scale` must be three finite numbers above 0 [x, y, z]");
            }

            CheckTeam(problems, source, where, entry, firstCauldron, i);
            CheckSettings(problems, source, where, entry, references);
        }

        // A cauldron counts even when its entry had other problems, such as a missing template, so
        // the file is not also told that the cauldron is absent.
        if (firstCauldron[0] < 0)
        {
            problems.Error(source, "the level has no cauldron of team 0 (the player's)");
        }

        if (firstCauldron[1] < 0)
        {
            problems.Error(source, "the level has no cauldron of team 1 (the enemy's)");
        }
    }

    /// <summary>
    /// Tests an entry's team and, for a cauldron, either records its index or reports it as a
    /// duplicate. Entries must come in list order for the recorded one to be the earliest.
    /// </summary>
    private static void CheckTeam(DefinitionProblems problems, string source, string where, LevelObjectEntry entry, int[] firstCauldron, int index)
    {
        // These kinds cannot be nobody's, so the default team of -1 is reported for them and
        // accepted for other kinds. The two tests exclude each other, so one bad team gives one
        // problem.
        var needsTeam = entry.kind is LevelObjectKinds.Cauldron or LevelObjectKinds.UnitSpawner;
        if (needsTeam && entry.team is not (0 or 1))
        {
            problems.Error(source, $"{where}: `team` is {entry.team}; a `{entry.kind}` belongs to team 0 (the player's) or 1 (the enemy's)");
        }
        else if (entry.team is not (-1 or 0 or 1))
        {
            problems.Error(source, $"{where}: `team` is {entry.team}; use 0 (the player's), 1 (the enemy's) or -1 (nobody's, the default)");
        }

        // Past this point the team is 0 or 1, which makes it a valid index into the two-element
        // array. A cauldron of team 2 has been reported above and leaves here.
        if (entry.kind != LevelObjectKinds.Cauldron || entry.team is not (0 or 1))
        {
            return;
        }

        // The first entry is kept: with team 0 cauldrons at objects 3, 7 and 9, both 7 and 9 are
        // reported against 3.
        if (firstCauldron[entry.team] >= 0)
        {
            problems.Error(source, $"{where}: a second cauldron of team {entry.team}; object {firstCauldron[entry.team]} is already that team's cauldron, and each team has exactly one");
        }
        else
        {
            firstCauldron[entry.team] = index;
        }
    }

    /// <summary>
    /// Chooses the checks by kind. Settings may be null, setting names that are not looked up here
    /// pass without a problem, and a kind with no case has no settings tested.
    /// </summary>
    private static void CheckSettings(DefinitionProblems problems, string source, string where, LevelObjectEntry entry, LevelReferences? references)
    {
        var settings = entry.settings;
        switch (entry.kind)
        {
            case LevelObjectKinds.UnitSpawner:
                // Null from Text means absent, the one result reported as missing. The id is
                // looked up only when references supplies unit ids.
                if (Text(problems, source, where, settings, "unit") is not { } unit)
                {
                    problems.Error(source, $"{where}: setting `unit` is missing; a spawner names the unit id it makes");
                }
                else if (references?.UnitIds is { } units && !units.Contains(unit))
                {
                    problems.Error(source, $"{where}: setting `unit`: unit `{unit}` is not defined; defined units are listed in {references.UnitsSource}");
                }

                Number(problems, source, where, settings, "aggroOnRadius", 0, float.MaxValue);
                Number(problems, source, where, settings, "aggroOffRadius", 0, float.MaxValue);
                break;
            case LevelObjectKinds.UnitArea:
                // Unlike a spawner's unit, the formation may be absent: Text then gives null and
                // the condition is false.
                if (Text(problems, source, where, settings, "formation") is { } formation && references?.Formations is { } formations && !formations.Contains(formation))
                {
                    problems.Error(source, $"{where}: setting `formation`: formation `{formation}` is not defined; defined formations are {string.Join(", ", formations)} (files in content/defs/formations/)");
                }

                break;
            case LevelObjectKinds.Territory:
                if (Text(problems, source, where, settings, "territory") is not { } territory)
                {
                    problems.Error(source, $"{where}: setting `territory` is missing; use one of {string.Join(", ", s_territories)}");
                }
                else if (Array.IndexOf(s_territories, territory) < 0)
                {
                    problems.Error(source, $"{where}: setting `territory` `{territory}` is unknown; use one of {string.Join(", ", s_territories)}");
                }

                // May be left out, but a JSON null counts as present and IsSize refuses it, as it
                // is not an array.
                if (settings != null && settings.TryGetValue("size", out var size) && !IsSize(size))
                {
                    problems.Error(source, $"{where}: setting `size` must be three finite numbers above 0 [x, y, z], in world units");
                }

                break;
            case LevelObjectKinds.SummoningCircle:
                Number(problems, source, where, settings, "radius", 0, LevelFile.MaxSideLength);
                break;
            case LevelObjectKinds.Decoration:
                if (settings != null && settings.TryGetValue(World.MapDecoration.ObstacleSetting, out var obstacle) && !World.MapDecoration.TryRead(obstacle, out _))
                {
                    problems.Error(source, $"{where}: setting `{World.MapDecoration.ObstacleSetting}` must be five numbers: centre x, y, z, a height above 0 and a radius above 0");
                }

                break;
            case LevelObjectKinds.Mine:
                // The kind is tested first because TryGetInt32 throws on an element that is not a
                // number. It returns false for 2.5, so a fraction is reported too; 0 and 64 pass,
                // 65 does not.
                if (settings != null && settings.TryGetValue("slots", out var slots)
                    && !(slots.ValueKind == JsonValueKind.Number && slots.TryGetInt32(out var count) && count is >= 0 and <= MaxMineSlots))
                {
                    problems.Error(source, $"{where}: setting `slots` is {slots.GetRawText()}; a mine has a whole number of 0 to {MaxMineSlots} worker slots");
                }

                Number(problems, source, where, settings, "slotRadius", 0, LevelFile.MaxSideLength);
                break;
            default:
                break;
        }
    }

    /// <summary>A text setting, or null when absent; a present value that is no text is reported.</summary>
    private static string? Text(DefinitionProblems problems, string source, string where, Dictionary<string, JsonElement>? settings, string name)
    {
        // An explicit JSON null counts as absent here, whereas Number reports it.
        if (settings == null || !settings.TryGetValue(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
        {
            problems.Error(source, $"{where}: setting `{name}` is {value.GetRawText()}; it must be a text");
            // Not null, so that a caller that takes null as absent does not also report the
            // setting as missing.
            return string.Empty;
        }

        return value.GetString();
    }

    /// <summary>A number setting, when present, must be finite and within [min, max].</summary>
    private static void Number(DefinitionProblems problems, string source, string where, Dictionary<string, JsonElement>? settings, string name, float min, float max)
    {
        if (settings == null || !settings.TryGetValue(name, out var value))
        {
            return;
        }

        // The kind test guards TryGetDouble, which throws on other kinds. Both bounds are
        // inclusive, and the comparison is made in double, so 1e39 is seen to exceed
        // float.MaxValue and is reported.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number) || number < min || number > max)
        {
            // Callers pass float.MaxValue for an open-ended range, so the message then names only
            // the minimum.
            var range = max >= float.MaxValue ? $"{DefinitionChecks.F(min)} or more" : $"{DefinitionChecks.F(min)} to {DefinitionChecks.F(max)}";
            problems.Error(source, $"{where}: setting `{name}` is {value.GetRawText()}; it must be a finite number of {range}");
        }
    }

    /// <summary>
    /// True only for an array of exactly three numbers, each finite and above 0 as a float. It
    /// reports nothing itself; the caller words the problem.
    /// </summary>
    private static bool IsSize(JsonElement size)
    {
        if (size.ValueKind != JsonValueKind.Array || size.GetArrayLength() != 3)
        {
            return false;
        }

        foreach (var side in size.EnumerateArray())
        {
            // The side is judged after conversion to float: 1e-60 becomes 0 there and is refused.
            if (side.ValueKind != JsonValueKind.Number || !side.TryGetSingle(out var value) || !(value > 0) || !float.IsFinite(value))
            {
                return false;
            }
        }

        return true;
    }
}
