namespace Bonebrew.Game.Units.Visuals;

/// <summary>
/// The one table of unit kinds that have a visual template, keyed <c>Unit_&lt;id&gt;</c>, so that the
/// unit definitions can be checked against it. Player kinds come first, then the enemy's.
/// </summary>
public static class UnitVisualKeys
{
    public const string Prefix = "Unit_";

    /// <summary>The template key of the plain health bar.</summary>
    public const string HealthBar = "UnitHealthBar";

    /// <summary>The template key of the pooled floating number.</summary>
    public const string FloatingNumber = "FloatingNumber";

    public const string Pikeman = "pikeman";
    public const string Archer = "archer";
    public const string Berserker = "berserker";
    public const string Shieldsman = "shieldsman";
    public const string Miner = "miner";
    public const string Follower = "follower";
    public const string Skeleton = "skeleton";
    public const string Demon = "demon";
    public const string Hero = "hero";
    public const string CauldronPlayer = "cauldron_player";
    public const string Footman = "footman";
    public const string Crossbowman = "crossbowman";
    public const string Guardsman = "guardsman";
    public const string Javelineer = "javelineer";
    public const string Mage = "mage";
    public const string Priest = "priest";
    public const string Watchtower = "watchtower";
    public const string Knight = "knight";
    public const string Champion = "champion";
    public const string Paladin = "paladin";
    public const string CauldronEnemy = "cauldron_enemy";

    private static readonly Dictionary<string, UnitVisualEntry> s_byId = new(StringComparer.Ordinal);

    static UnitVisualKeys()
    {
        foreach (var entry in All)
        {
            s_byId.Add(entry.Id, entry);
        }
    }

    /// <summary>Every kind, player kinds first.</summary>
    public static IReadOnlyList<UnitVisualEntry> All { get; } =
    [
        new(Pikeman, "Pikeman", 0, false),
        new(Archer, "Archer", 0, false),
        new(Berserker, "Berserker", 0, false),
        new(Shieldsman, "Shieldsman", 0, false),
        new(Miner, "Miner", 0, false),
        new(Follower, "Follower", 0, false),
        new(Skeleton, "Skeleton", 0, false),
        new(Demon, "Demon", 0, false),
        new(Hero, "Hero", 0, false),
        new(CauldronPlayer, "Cauldron", 0, true),
        new(Footman, "Footman", 1, false),
        new(Crossbowman, "Crossbowman", 1, false),
        new(Javelineer, "Javelineer", 1, false),
        new(Guardsman, "Guardsman", 1, false),
        new(Mage, "Mage", 1, false),
        new(Priest, "Priest", 1, false),
        new(Watchtower, "Watchtower", 1, true),
        new(Knight, "Knight", 1, false),
        new(Champion, "Champion", 1, false),
        new(Paladin, "Paladin", 1, false),
        new(CauldronEnemy, "Cauldron", 1, true),
    ];

    /// <summary>The template key of unit <paramref name="id"/>: <c>Unit_</c> followed by the id.</summary>
    public static string KeyFor(string id)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        return Prefix + id;
    }

    /// <summary>The entry of unit <paramref name="id"/>, or false when no visual exists for it.</summary>
    public static bool TryGet(string id, out UnitVisualEntry entry) => s_byId.TryGetValue(id, out entry!);

    /// <summary>The entry of unit <paramref name="id"/>; an id without a visual fails with the id and the known ids named.</summary>
    public static UnitVisualEntry Get(string id)
    {
        if (id != null && s_byId.TryGetValue(id, out var entry))
        {
            return entry;
        }

        throw new KeyNotFoundException($"Unit `{id}` has no visual template; the units with one are: {string.Join(", ", s_byId.Keys)}.");
    }
}
