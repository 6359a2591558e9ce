using System.Globalization;

namespace Bonebrew.Game.Economy;

/// <summary>An amount of one resource on its way somewhere (loot, a thrown-in animal, a reward pack). A plain value, copied freely.</summary>
public struct LootElement
{
    /// <summary>The level economy's spendable resources.</summary>
    public enum Type
    {
        /// <summary>No resource; every inventory operation ignores it.</summary>
        Unset = 0,
        Bone = 1,
        Gold = 2,
    }

    public Type type;

    /// <summary>Units of <see cref="type"/>.</summary>
    public int amount;

    /// <summary>Where the amount came from; carried along, never read here.</summary>
    public string? source;

    public LootElement(Type type, int amount, string? source = null)
    {
        this.type = type;
        this.amount = amount;
        this.source = source;
    }

    /// <summary>Adds the loot to <paramref name="team"/>'s inventory. <paramref name="save"/> has no effect: the inventory lives for one level.</summary>
    public static void Claim(int team, LootElement loot, bool save = false) => InstanceInventory.AddResource(team, loot.type, loot.amount);

    /// <summary>The amount in decimal directly followed by its resource's bare icon tag ("25" then the gold icon).</summary>
    public readonly string ToRewardString() =>
        amount.ToString(CultureInfo.InvariantCulture) + ResourceIcons.ToIconText(ResourceIcons.GetResourceIconName(type), 0);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"{amount} {type}");
}
