/*
 * Checks the rules of the static InstanceInventory: how it starts, which changes it accepts or
 * refuses, and which of them it announces. The class listens to the resource event for the length
 * of each test and keeps what it hears in order, so tests compare both the amounts and the
 * announcements. The last tests cover claimed loot and the icon markup for resources. Since the
 * inventory is shared by the process, each test starts from zero gold and leaves zero behind.
 */
using Bonebrew.Game.Core;
using Bonebrew.Game.Economy;
using Bonebrew.Game.Strategy;
using VantorSpace;

namespace Bonebrew.Game.Tests.Economy;

public sealed class InventoryTests : IDisposable
{
    /// <summary>
    /// The announcements heard so far, oldest first. Tests clear it after their own preparation, so
    /// only the call under test is left.
    /// </summary>
    private readonly List<(LootElement.Type Type, bool Increased)> _events = [];

    public InventoryTests()
    {
        VantorManager.ResetForNewRun();
        InstanceInventory.Init(0);
        // Subscribed after Init, so the preparation itself is not recorded.
        GameEvents.OnResourceAmountChanged += Record;
    }

    public void Dispose()
    {
        // The event is static and would keep calling this finished instance if the handler stayed
        // on.
        GameEvents.OnResourceAmountChanged -= Record;
        InstanceInventory.Init(0);
    }

    /// <summary>
    /// Only a negative amount falls back to the remote value, 180 here. Zero is a real choice and
    /// gives an empty start.
    /// </summary>
    [Theory]
    [InlineData(-1, 180)]
    [InlineData(0, 0)]
    [InlineData(250, 250)]
    public void Init_starts_both_teams_with_the_scenario_gold_or_the_remote_one_when_negative(int scenarioGold, int expected)
    {
        InstanceInventory.AddResource(0, LootElement.Type.Bone, 7);
        _events.Clear();

        InstanceInventory.Init(new ScenarioData { startingGold = scenarioGold });

        Assert.True(expected == InstanceInventory.GetResourceCount(0, LootElement.Type.Gold), $"player gold after a start with scenario gold {scenarioGold}");
        Assert.True(expected == InstanceInventory.GetResourceCount(1, LootElement.Type.Gold), $"enemy gold after a start with scenario gold {scenarioGold}");
        Assert.True(0 == InstanceInventory.GetResourceCount(0, LootElement.Type.Bone), "bones of a previous level must not survive the start");
        // Filling both teams makes a single announcement, for the player's gold, and it is marked
        // as an increase even when the amount is 0.
        Assert.Equal([(LootElement.Type.Gold, true)], _events);
    }

    /// <summary>
    /// A change that would go below zero is refused whole: 40 - 50 leaves 40. Reaching exactly 0 is
    /// allowed, and adding 0 is accepted and announced although the amount stays. int.MinValue has
    /// no positive counterpart, so a check that negated the amount would go wrong on it.
    /// </summary>
    [Theory]
    [InlineData(40, -50, 40, false)]
    [InlineData(50, -50, 0, true)]
    [InlineData(50, 0, 50, true)]
    [InlineData(50, 25, 75, true)]
    [InlineData(10, int.MinValue, 10, false)]
    public void Adding_to_the_player_is_all_or_nothing_and_announced_only_when_it_changes(int held, int added, int expected, bool announced)
    {
        InstanceInventory.Init(held);
        _events.Clear();

        InstanceInventory.AddResource(0, LootElement.Type.Gold, added);

        Assert.True(expected == InstanceInventory.GetResourceCount(0, LootElement.Type.Gold), $"gold after adding {added} to {held}");
        // The flag is true only for a positive amount, so adding 0 is announced as not increased.
        var expectedEvents = announced ? new[] { (LootElement.Type.Gold, added > 0) } : [];
        Assert.Equal(expectedEvents, _events);
    }

    [Fact]
    public void The_enemy_team_changes_silently_and_unknown_kinds_change_nothing()
    {
        InstanceInventory.Init(100);
        _events.Clear();

        InstanceInventory.AddResource(1, LootElement.Type.Gold, 10);
        InstanceInventory.AddResource(0, LootElement.Type.Unset, 10);
        // Removing a negative amount must not turn into a gain: the player stays at 100, not 130.
        InstanceInventory.RemoveResource(0, LootElement.Type.Gold, -30);

        Assert.Equal(110, InstanceInventory.GetResourceCount(1, LootElement.Type.Gold));
        Assert.Equal(100, InstanceInventory.GetResourceCount(0, LootElement.Type.Gold));
        // An unknown kind reads as -1, which tells it apart from a known kind with nothing held.
        Assert.Equal(-1, InstanceInventory.GetResourceCount(0, LootElement.Type.Unset));
        Assert.False(InstanceInventory.HasResource(0, LootElement.Type.Unset), "`Unset` is never held");
        Assert.False(InstanceInventory.HasEnough(0, LootElement.Type.Unset, 0), "`Unset` is never enough");
        Assert.Empty(_events);
    }

    /// <summary>
    /// The comparison includes equality, so 50 held covers a price of 50. Holding 0 is enough for a
    /// price of 0, yet HasResource needs more than 0.
    /// </summary>
    [Theory]
    [InlineData(50, 50, true)]
    [InlineData(50, 51, false)]
    [InlineData(0, 0, true)]
    public void HasEnough_compares_with_the_amount_held(int held, int asked, bool expected)
    {
        InstanceInventory.Init(held);

        Assert.True(expected == InstanceInventory.HasEnough(0, LootElement.Type.Gold, asked), $"{held} held, {asked} asked");
        Assert.True((held > 0) == InstanceInventory.HasResource(0, LootElement.Type.Gold), $"HasResource with {held} held");
    }

    [Fact]
    public void Removing_more_than_held_is_refused_as_a_whole()
    {
        InstanceInventory.Init(30);
        // One more than is held must leave all 30 in place, not clamp the amount to 0.
        InstanceInventory.RemoveResource(0, LootElement.Type.Gold, 31);
        Assert.Equal(30, InstanceInventory.GetResourceCount(0, LootElement.Type.Gold));

        InstanceInventory.RemoveResource(0, LootElement.Type.Gold, 30);
        Assert.Equal(0, InstanceInventory.GetResourceCount(0, LootElement.Type.Gold));
    }

    [Fact]
    public void Claimed_loot_goes_to_its_team()
    {
        InstanceInventory.Init(0);
        LootElement.Claim(0, new LootElement(LootElement.Type.Bone, 12, "animal"), save: true);

        Assert.Equal(12, InstanceInventory.GetResourceCount(0, LootElement.Type.Bone));
    }

    /// <summary>
    /// Size 0 means no size wrapper. With a size, the tag gets one space on either side inside the
    /// wrapper.
    /// </summary>
    [Theory]
    [InlineData(0, "<sprite=\"Resources_Atlas\" name=\"ResourceIcons_Gold\">")]
    [InlineData(36, "<size=36> <sprite=\"Resources_Atlas\" name=\"ResourceIcons_Gold\"> </size>")]
    public void Icon_markup_is_the_bare_tag_or_wrapped_in_a_size(int size, string expected) =>
        Assert.Equal(expected, ResourceIcons.ToIconText(ResourceIcons.GetResourceIconName(LootElement.Type.Gold), size));

    [Fact]
    public void Icon_names_come_from_the_sheet_once_and_a_reward_reads_amount_then_icon()
    {
        Assert.Equal("ResourceIcons_Bone", ResourceIcons.GetResourceIconName(LootElement.Type.Bone));
        // Read after the first lookup, which has already made the sheet load. The unknown kind and
        // the gold icon below must then be answered without another parse.
        var parses = ResourceIcons.ParseCount;

        Assert.Equal(string.Empty, ResourceIcons.GetResourceIconName(LootElement.Type.Unset));
        Assert.Equal("25<sprite=\"Resources_Atlas\" name=\"ResourceIcons_Gold\">", new LootElement(LootElement.Type.Gold, 25).ToRewardString());
        Assert.Equal(parses, ResourceIcons.ParseCount);
    }

    private void Record(LootElement.Type type, bool increased) => _events.Add((type, increased));
}
