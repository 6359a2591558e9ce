using Bonebrew.Game.Util;

namespace Bonebrew.Game.Core;

/// <summary>
/// The ordered catalogue of level files: entry i is the level for saved level number i + 1, and
/// every level beyond the last entry reuses the last one. Level templates load through the asset
/// cache (<see cref="Assets{T}"/> of <see cref="Template"/>): each file is read and checked once,
/// on first use, into a <see cref="Template"/> that builds the level, and kept for the run; a
/// failed load is tried again on the next request.
/// </summary>
public sealed class LevelDatabase
{
    // The references this catalogue started loads for; a cached load it did not start (left by an
    // earlier catalogue) is dropped and made again, so levels never come from another content folder.
    private readonly HashSet<string> _started = new(StringComparer.Ordinal);

    public LevelDatabase(IEnumerable<string> levelReferences, LevelLoader loader)
    {
        this.levelReferences = [.. levelReferences];
        Loader = loader;
        Loader.Assets.Resolvers.Add(ResolveLevel);
    }

    /// <summary>Level file keys under the content folder, in level order.</summary>
    public readonly List<string> levelReferences;

    public LevelLoader Loader { get; }

    public int Count => levelReferences.Count;

    /// <summary>The reference for a level index, clamped to the catalogue.</summary>
    public string ReferenceFor(int levelIndex) => levelReferences[Math.Clamp(levelIndex, 0, levelReferences.Count - 1)];

    /// <summary>What level files are checked against besides the templates (the run's units and formations); null until the definitions are loaded.</summary>
    public LevelReferences? References { get; set; }

    /// <summary>
    /// Loads (once, through the asset cache) the level template for a level index, checked against
    /// <paramref name="references"/> when given (the run's definitions, the same for every level).
    /// </summary>
    public Task<Template> LoadAsync(int levelIndex, LevelReferences? references = null)
    {
        if (references != null)
        {
            References = references;
        }

        var reference = new AssetReference(ReferenceFor(levelIndex));
        if (Assets<Template>.IsKnown(reference))
        {
            var cached = Assets<Template>.LoadAsync(reference);
            if (_started.Contains(reference.Key) && !cached.IsFaulted && !cached.IsCanceled)
            {
                return cached;
            }

            Assets<Template>.Unload(reference);
        }

        // Started through this catalogue's loader; the cache takes the load the reference carries.
        _started.Add(reference.Key);
        reference.LoadAsync<Template>(Loader.Assets);
        return Assets<Template>.LoadAsync(reference);
    }

    /// <summary>The loader's resolver for this catalogue's level files asked for as templates.</summary>
    private AssetHandle? ResolveLevel(AssetReference reference, Type type) =>
        type == typeof(Template) && levelReferences.Contains(reference.Key)
            ? Loader.Assets.LoadThrough(reference, r => Loader.LoadTemplateAsync(r.Key, References))
            : null;
}
