namespace Bonebrew.Game.Core;

/// <summary>
/// The ordered catalogue of level files: entry i is the level for saved level number i + 1, and
/// every level beyond the last entry reuses the last one. Each file is loaded and checked once, on
/// first use, into a <see cref="Template"/> that builds the level.
/// </summary>
public sealed class LevelDatabase
{
    private readonly Dictionary<string, Task<Template>> _loads = new(StringComparer.Ordinal);

    public LevelDatabase(IEnumerable<string> levelReferences, LevelLoader loader)
    {
        this.levelReferences = [.. levelReferences];
        Loader = loader;
    }

    /// <summary>Level file keys under the content folder, in level order.</summary>
    public readonly List<string> levelReferences;

    public LevelLoader Loader { get; }

    public int Count => levelReferences.Count;

    /// <summary>The reference for a level index, clamped to the catalogue.</summary>
    public string ReferenceFor(int levelIndex) => levelReferences[Math.Clamp(levelIndex, 0, levelReferences.Count - 1)];

    /// <summary>
    /// Loads (once) the level template for a level index, checked against <paramref name="references"/>
    /// when given (the run's definitions, the same for every level); a failed load is tried again.
    /// </summary>
    public Task<Template> LoadAsync(int levelIndex, LevelReferences? references = null)
    {
        var reference = ReferenceFor(levelIndex);
        if (!_loads.TryGetValue(reference, out var load) || load.IsFaulted)
        {
            load = Loader.LoadTemplateAsync(reference, references);
            _loads[reference] = load;
        }

        return load;
    }
}
