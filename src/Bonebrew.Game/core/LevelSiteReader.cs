namespace Bonebrew.Game.Core;

/// <summary>Reads every placed object's kind and settings of a level file into their types, checked once at load.</summary>
public static class LevelSiteReader
{
    /// <summary>One placed object, typed.</summary>
    public readonly record struct TypedEntry(LevelObjectKind Kind, LevelSiteSettings Settings);

    /// <summary>
    /// The kind and settings of each object of <paramref name="file"/>, in file order. Every problem
    /// (a kind no object has, a setting of the wrong type, range or kind) is collected and reported
    /// in one error, a line each naming the file, the object and the field.
    /// </summary>
    public static TypedEntry[] Read(string source, LevelFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var problems = new List<string>();
        var objects = file.objects ?? [];
        var entries = new TypedEntry[objects.Count];
        for (var i = 0; i < objects.Count; i++)
        {
            var entry = objects[i];
            if (entry == null)
            {
                continue;
            }

            var where = $"object {i} (`{entry.kind}`)";
            if (!LevelObjectKinds.TryParse(entry.kind, out var kind))
            {
                problems.Add($"{where}: kind `{entry.kind}` is unknown; known kinds: {string.Join(", ", Enum.GetNames<LevelObjectKind>())}");
                continue;
            }

            entries[i] = new TypedEntry(kind, LevelSiteSettings.Read(kind, entry.settings, where, problems));
        }

        if (problems.Count > 0)
        {
            // One line per problem, each naming the file, as every content check reports.
            throw new Bonebrew.Game.Units.DefinitionException($"Level {source} failed to load", problems.ConvertAll(p => $"{source}: {p}"));
        }

        return entries;
    }
}
