using Bonebrew.Game.Strategy;

namespace Bonebrew.Game.Core;

/// <summary>
/// The placed objects of one level by kind and team, found in one pass over the level's hierarchy
/// (inactive objects included, hierarchy order) when the level is set. Everything that asks where
/// a level's cauldrons, circles, areas, territories, mines or spawn point are reads this.
/// </summary>
public sealed class LevelSites
{
    /// <summary>A level with no placed objects.</summary>
    public static readonly LevelSites Empty = new([]);

    private readonly List<LevelObject> _all;
    private readonly Dictionary<StrategyManager.Territory, LevelObject> _territories = [];

    private LevelSites(List<LevelObject> all)
    {
        _all = all;
        foreach (var marker in all)
        {
            if (marker.kind == LevelObjectKind.Territory && marker.Settings.territory != StrategyManager.Territory.Invalid)
            {
                // A later territory of the same region replaces an earlier one.
                _territories[marker.Settings.territory] = marker;
            }
        }
    }

    /// <summary>Every placed object, in hierarchy order.</summary>
    public IReadOnlyList<LevelObject> All => _all;

    /// <summary>The territory markers by region (the last of each).</summary>
    public IReadOnlyDictionary<StrategyManager.Territory, LevelObject> Territories => _territories;

    /// <summary>Binds the placed objects under <paramref name="level"/>.</summary>
    public static LevelSites Bind(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var markers = new List<LevelObject>();
        level.SceneObject.GetComponentsInChildren(markers, includeInactive: true);
        return new LevelSites(markers);
    }

    /// <summary>The first object of <paramref name="kind"/> and <paramref name="team"/> (-1 for any team), or null.</summary>
    public LevelObject? First(LevelObjectKind kind, int team = -1)
    {
        foreach (var marker in _all)
        {
            if (marker.kind == kind && (team < 0 || marker.team == team))
            {
                return marker;
            }
        }

        return null;
    }

    /// <summary>The last object of <paramref name="kind"/> and <paramref name="team"/>, or null: a level's cauldron, circle or area of a team is its last one.</summary>
    public LevelObject? Last(LevelObjectKind kind, int team)
    {
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].kind == kind && _all[i].team == team)
            {
                return _all[i];
            }
        }

        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every object of <paramref name="kind"/>, in hierarchy order.</summary>
    public void OfKind(LevelObjectKind kind, List<LevelObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var marker in _all)
        {
            if (marker.kind == kind)
            {
                results.Add(marker);
            }
        }
    }
}
