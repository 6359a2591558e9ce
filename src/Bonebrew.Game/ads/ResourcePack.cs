using System.Globalization;
using Bonebrew.Game.Core;
using Bonebrew.Game.Economy;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Ads;

/// <summary>A pack that gives gold (or another resource) for a watched rewarded ad, and comes back after a while.</summary>
public sealed class ResourcePack : RewardedAdPack
{
#pragma warning disable IDE1006 // The documented field names.
    public LootElement.Type lootType = LootElement.Type.Gold;
    public bool onlyText = true;
    public int stackAmount = 10;

    /// <summary>The amount of a resource other than gold (gold comes from the configuration).</summary>
    public int otherAmount = 10;
    public LootElement _reward = new();
#pragma warning restore IDE1006

    /// <summary>Rewards this pack has granted in this level.</summary>
    public int RewardsGranted { get; private set; }

    public override void Setup()
    {
        base.Setup();
        Init(AdsController.ResourcePackPlacement, Type.ResourcePack);
    }

    public override void UpdateReward()
    {
        _reward.type = lootType;
        _reward.amount = lootType == LootElement.Type.Gold ? State.Tuning.ad_resource_pack_gold_amount : otherAmount;
    }

    public override void SetupPackUI()
    {
        if (uiPack == null)
        {
            return;
        }

        uiPack.SceneObject.SetActive(true);
        uiPack.Setup(this, "+" + _reward.amount.ToString(CultureInfo.InvariantCulture), onlyText ? string.Empty : ResourceIcons.GetResourceIconName(_reward.type));
    }

    public override void Reward(bool success)
    {
        base.Reward(success);
        if (!success)
        {
            return;
        }

        RewardsGranted++;
        if (onlyText)
        {
            InstanceInventory.AddResource(0, _reward.type, _reward.amount);
            ShowFloatingText(Transform.Position, _reward.amount, _reward.type);
        }
        else
        {
            RewardStacks(Transform.Position, _reward, stackAmount, true);
        }

        activateAt = GameTime.Now + State.Tuning.ad_resource_pack_respawn_time;
        Disable();
    }

    public void RewardStacks(Vector3 position, LootElement le, int wantedStacks, bool showText) => RewardStacks(position, le.amount, le.type, wantedStacks, showText);

    /// <summary>Gives the amount in stacks (each is claimed as it lands; there are no flying loot pieces yet).</summary>
    public void RewardStacks(Vector3 position, int amount, LootElement.Type lt, int wantedStacks, bool showText)
    {
        foreach (var chunk in GenerateChunks(amount, wantedStacks))
        {
            InstanceInventory.AddResource(0, lt, chunk);
        }

        if (showText)
        {
            ShowFloatingText(position, amount, lt);
        }
    }

    public void ShowFloatingText(Vector3 position, int amount, LootElement.Type type)
    {
        if (Engine.Templates.TryGet(UnitVisualKeys.FloatingNumber, out var template))
        {
            var icon = ResourceIcons.GetResourceIconName(type);
            var at = position + new Vector3(0f, 3f, 0f);
            if (icon.Length > 0)
            {
                FloatingNumber.SpawnReward(template, amount, icon, at);
            }
            else
            {
                FloatingNumber.Spawn(template, "+" + amount.ToString(CultureInfo.InvariantCulture), at, FloatingNumber.RewardColor);
            }
        }
    }

    /// <summary>Splits <paramref name="amount"/> into about <paramref name="wantedStacks"/> chunks: 1000 in 10 gives ten of 100, 1005 ten of 100 and one of 5, 15 fifteen of 1.</summary>
    public static List<int> GenerateChunks(int amount, int wantedStacks)
    {
        var chunks = new List<int>();
        var chunk = wantedStacks == 0 ? 0 : amount / wantedStacks;
        if (chunk < 2)
        {
            chunk = 1;
        }

        var left = amount;
        while (left > chunk)
        {
            chunks.Add(chunk);
            left -= chunk;
        }

        if (left > 0)
        {
            chunks.Add(left);
        }

        return chunks;
    }
}
