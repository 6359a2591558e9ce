/*
 * Scans the assembly for benchmark classes on first use and keeps a map from each one's Name to
 * its type. Select filters the keys of that map and Create builds a fresh instance from it, so
 * every name Select returns is one Create accepts.
 */
namespace Bonebrew.Bench;

/// <summary>Every benchmark class of this assembly, found by reflection and made by name.</summary>
public static class BenchmarkCatalogue
{
    private static readonly Lazy<Dictionary<string, Type>> s_types = new(Discover);

    public static IReadOnlyCollection<string> Names => s_types.Value.Keys;

    /// <summary>The names containing any of <paramref name="filters"/> (all when none), in order.</summary>
    public static List<string> Select(IReadOnlyList<string> filters)
    {
        var names = new List<string>();
        foreach (var name in s_types.Value.Keys)
        {
            // Matching is by substring: the filter "TICK-150" picks both battle/tick-150v150 and
            // battle/tick-150v150-hero.
            if (filters.Count == 0 || filters.Any(f => name.Contains(f, StringComparison.OrdinalIgnoreCase)))
            {
                names.Add(name);
            }
        }

        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public static Benchmark Create(string name) =>
        s_types.Value.TryGetValue(name, out var type)
            ? (Benchmark)Activator.CreateInstance(type)!
            : throw new ArgumentException($"No benchmark `{name}`; --list shows them.", nameof(name));

    private static Dictionary<string, Type> Discover()
    {
        var types = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in typeof(Benchmark).Assembly.GetTypes())
        {
            if (type.IsSubclassOf(typeof(Benchmark)) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null)
            {
                // Name is an instance property, so each class is constructed here just to read it;
                // costly work belongs in Setup, not in constructors.
                types[((Benchmark)Activator.CreateInstance(type)!).Name] = type;
            }
        }

        return types;
    }
}
