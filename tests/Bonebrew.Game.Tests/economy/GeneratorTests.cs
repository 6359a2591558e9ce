/*
 * Checks what the gold generators pay and when: the player cauldron's passive income, and mines
 * that earn by their working miners. Some tests run whole frames of an EconomyWorld, while others
 * call GameUpdate on one generator directly, so that no other income mixes in. Seat fills a mine's
 * slots with miners in a chosen state, and FloatingLabels reads back the texts shown for payments.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Game.Ai;
using Bonebrew.Game.Core;
using Bonebrew.Game.Economy;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Tests.Economy;

public sealed class GeneratorTests
{
    [Fact]
    public void The_cauldron_pays_15_gold_each_second_from_the_start()
    {
        using var world = new EconomyWorld();
        world.Start(startingGold: 0, mines: 0);

        world.Seconds(3f);

        Assert.True(45 == EconomyWorld.Gold, $"gold after 3 s of 10 × 1.5 passive income: {EconomyWorld.Gold}");
        // The level also has an enemy cauldron, yet only the player's may be registered as a
        // generator.
        Assert.Equal([world.CauldronIncome], world.Controller.ResourceGenerators);
    }

    [Fact]
    public void A_long_frame_pays_once_and_the_next_payment_comes_a_full_second_later()
    {
        using var world = new EconomyWorld();
        world.Start(startingGold: 0, mines: 0);
        // Advances the level clock once by hand, because the generator is then driven directly and
        // not through Frame.
        GameTime.ProgressTime(0.1f);

        world.CauldronIncome.GameUpdate(1.3f);
        Assert.Equal(15, EconomyWorld.Gold);

        // Had the 0.3 s left over been kept, this step would reach 1.2 s and pay. The next 0.1 s
        // completes a full second counted from the payment.
        world.CauldronIncome.GameUpdate(0.9f);
        Assert.True(15 == EconomyWorld.Gold, "0.9 s after a 1.3 s frame: the remainder was dropped, so no payment yet");
        world.CauldronIncome.GameUpdate(0.1f);
        Assert.Equal(30, EconomyWorld.Gold);
    }

    [Fact]
    public void A_mine_authored_with_8_slots_offers_the_capacity_of_5()
    {
        using var world = new EconomyWorld(mines: 1, slotsPerMine: 8);
        world.Start(startingGold: 0, mines: 1);

        var mine = Assert.IsType<ResourceMine>(world.Controller.ResourceGenerators[0]);
        Assert.Equal(5, mine.WorkerSlotCount);
        Assert.Equal(5, mine.GetMineCapacity());
    }

    /// <summary>
    /// Pay follows the miners at work, not those seated: 2 working give 2 × 3 = 6 a second, and 1
    /// working of 3 seated gives 3.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(2, 2, 6)]
    [InlineData(1, 3, 3)]
    public void A_player_mine_pays_3_per_working_miner_and_stands_still_when_idle(int working, int seated, int expectedPerSecond)
    {
        using var world = new EconomyWorld(mines: 1);
        world.Start(startingGold: 0, mines: 1);
        GameTime.ProgressTime(0.1f);
        var mine = Assert.IsType<ResourceMine>(world.Controller.ResourceGenerators[0]);
        Seat(world, mine, team: 0, seated, working);
        // Empties the inventories after the seating, so the gold read below comes from the mine's
        // deposits alone.
        InstanceInventory.Init(0);

        // 150 steps of 0.02 s make 3 s, enough for three payments.
        for (var i = 0; i < 150; i++)
        {
            mine.GameUpdate(EconomyWorld.Dt);
        }

        Assert.True(expectedPerSecond * 3 == EconomyWorld.Gold, $"{working} of {seated} seated miners working, 3 s: gold {EconomyWorld.Gold}");
        Assert.True(working > 0 || mine.DepositTimer == 0f, "an idle mine's timer must stand still");
        var shown = FloatingLabels(world);
        // Each payment shows one label with that second's amount, such as "+6" followed by the
        // icon tag. An idle mine must show none.
        Assert.True(working > 0 ? shown.Count == 3 && shown.TrueForAll(l => l.StartsWith("+" + expectedPerSecond + "<sprite", StringComparison.Ordinal)) : shown.Count == 0, $"floating texts: {string.Join(", ", shown)}");
    }

    [Fact]
    public void An_enemy_mine_never_pays_and_keeps_its_timer()
    {
        using var world = new EconomyWorld();
        world.Start(startingGold: 0, mines: 0);
        var mine = new SceneObject("EnemyMine", world.Level.Transform).AddComponent<ResourceMine>();
        mine.team = 1;
        // The slots must exist before Seat, which indexes into them.
        mine.AddRingSlots(5, 2f);
        Seat(world, mine, team: 1, seated: 2, working: 2);

        for (var i = 0; i < 150; i++)
        {
            mine.GameUpdate(EconomyWorld.Dt);
        }

        Assert.Equal(0, InstanceInventory.GetResourceCount(1, LootElement.Type.Gold));
        // After 3 s without a payment the timer should hold about 3; the margin of 0.1 allows for
        // float error in summing the steps.
        Assert.True(mine.DepositTimer >= 2.9f, $"the enemy mine's timer was reset: {mine.DepositTimer}");
    }

    /// <summary>
    /// Puts miners into the first slots and marks the first of them as working, the rest as idle.
    /// The mine needs at least as many slots as miners seated.
    /// </summary>
    private static void Seat(EconomyWorld world, ResourceMine mine, int team, int seated, int working)
    {
        for (var i = 0; i < seated; i++)
        {
            var worker = (AIWorker)world.Controller.CreateUnit(team, "miner", mine.Transform.Position, StrategyManager.Orders.Defend, true, BehaviourType.Unset)!;
            worker.SetWorkplace(mine.workerSlots[i]);
            worker.working = i < working;
        }
    }

    private static List<string> FloatingLabels(EconomyWorld world)
    {
        var numbers = new List<FloatingNumber>();
        SceneObject.FindAllOfKind(numbers);
        var labels = new List<string>();
        foreach (var number in numbers)
        {
            // Inactive objects are skipped, so only labels now showing are counted.
            if (number.SceneObject.ActiveInHierarchy)
            {
                labels.Add(number.Label.Value);
            }
        }

        return labels;
    }
}
