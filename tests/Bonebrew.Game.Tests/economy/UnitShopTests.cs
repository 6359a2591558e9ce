/*
 * Checks the recruit shop through its buttons: paying, queueing, the cooldown, cancelling,
 * refunds, sort order and number keys. A test builds an EconomyWorld, starts a shop with some gold
 * and unit ids, runs a frame, then clicks buttons and advances simulated time. Gold is read from
 * static state, so the world has to be started before a total means anything. Where a test
 * compares exact gold after time has passed, it first sets the cauldron income to Unset. The
 * figures rest on a pikeman costing 40 gold and cooling down for 5 seconds.
 */
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.Economy;
using Bonebrew.Game.UI.Hud;

namespace Bonebrew.Game.Tests.Economy;

public sealed class UnitShopTests
{
    /// <summary>
    /// Both units are paid for at the click, not when they appear: 200 - 2 * 40 = 120, although one
    /// pikeman is still waiting. The queue length is kept on the button and in the controller, and
    /// the two must agree.
    /// </summary>
    [Fact]
    public void Buying_twice_summons_the_first_and_queues_the_second_until_the_cooldown_ends()
    {
        using var world = new EconomyWorld();
        world.StartWithShop(200, "pikeman");
        world.CauldronIncome.resourceType = LootElement.Type.Unset;
        world.Frame();
        var button = world.Button("pikeman");

        button.OnClick();
        button.OnClick();

        Assert.Equal(1, world.PlayerUnits("pikeman"));
        Assert.Equal(120, EconomyWorld.Gold);
        Assert.Equal(1, button.QueueCount);
        Assert.Equal("1", button.countLabel!.Value);
        Assert.True(button.cancelButton!.SceneObject.ActiveSelf && button.cancelButton.Interactable, "the cancel button shows with a queue");
        Assert.Equal(1, world.Controller.Queue["pikeman"]);

        // Six seconds is enough because the cooldown that holds the queued unit back lasts five.
        Assert.True(world.Until(() => world.PlayerUnits("pikeman") == 2, 6f), "the queued pikeman was never summoned");
        Assert.Equal(0, button.QueueCount);
        Assert.Equal(0, world.Controller.Queue["pikeman"]);
        Assert.True(button.OnCooldown, "summoning the queued unit starts a second cooldown");
    }

    /// <summary>
    /// The wait is measured from both sides of the limit: at 4.9 s the second pikeman must still be
    /// queued, at 5.1 s it must be out.
    /// </summary>
    [Fact]
    public void A_10_second_recruit_cooldown_lasts_5_seconds_with_the_default_multiplier()
    {
        using var world = new EconomyWorld();
        world.StartWithShop(500, "pikeman");
        world.Frame();
        var button = world.Button("pikeman");

        button.OnClick();
        Assert.Equal(5f, button.CooldownTimer, 3);
        button.OnClick();

        world.Seconds(4.9f);
        Assert.True(world.PlayerUnits("pikeman") == 1, $"queued pikeman summoned before 5 s (timer {button.CooldownTimer})");
        // With 0.1 s of 5 s left the fill should be near 0.1 / 5 = 0.02, so it drains towards zero
        // rather than filling up.
        Assert.True(button.cooldownFill!.FillAmount is > 0f and < 0.05f, $"fill near the end of the cooldown: {button.cooldownFill.FillAmount}");
        world.Seconds(0.2f);
        Assert.Equal(2, world.PlayerUnits("pikeman"));
    }

    [Fact]
    public void Cancelling_a_queued_unit_refunds_its_current_price_and_shrinks_the_counter_away()
    {
        using var world = new EconomyWorld();
        world.StartWithShop(200, "pikeman");
        world.CauldronIncome.resourceType = LootElement.Type.Unset;
        world.Frame();
        var button = world.Button("pikeman");
        button.OnClick();
        button.OnClick();
        // The price changes after both pikemen were paid at 40, so the refund shows which price
        // counts: 120 + 45 = 165, where the price paid would give 160.
        world.Definitions.units.GetUnitData("pikeman").recruitCost = 45;

        button.cancelButton!.OnPointerClick(new PointerEventData());
        // The counter shrinks before it is hidden, so the ActiveSelf checks need this short wait.
        world.Seconds(0.3f);

        Assert.Equal(120 + 45, EconomyWorld.Gold);
        Assert.Equal(0, button.QueueCount);
        Assert.Equal(0, world.Controller.Queue["pikeman"]);
        Assert.False(button.countHolder!.ActiveSelf, "the counter stays after the queue emptied");
        Assert.False(button.cancelButton.SceneObject.ActiveSelf, "the cancel button stays after the queue emptied");

        // OnCancel is called directly because the hidden button can no longer be clicked; with an
        // empty queue it must leave the 165 gold alone.
        button.OnCancel();
        Assert.True(165 == EconomyWorld.Gold, $"cancelling with no queue must give nothing back: {EconomyWorld.Gold}");
    }

    [Fact]
    public void A_queued_unit_the_level_refuses_is_refunded_and_the_queue_counts_stay_right()
    {
        using var world = new EconomyWorld(formationPositions: 2);
        world.StartWithShop(200, "pikeman");
        world.CauldronIncome.resourceType = LootElement.Type.Unset;
        world.Frame();
        var button = world.Button("pikeman");
        button.OnClick();
        button.OnClick();
        Assert.Equal(120, EconomyWorld.Gold);

        // The army's room shrinks while the second pikeman waits.
        world.Area.positions = 1;
        // Longer than the 5 s cooldown, so the shop has tried to summon the waiting pikeman and
        // been refused. The refund brings 120 back to 160, and the unit still counts as dequeued.
        world.Seconds(6f);

        Assert.Equal(1, world.PlayerUnits("pikeman"));
        Assert.True(160 == EconomyWorld.Gold, $"the refused pikeman's 40 gold must come back: {EconomyWorld.Gold}");
        Assert.Equal(0, button.QueueCount);
        Assert.Equal(0, world.Controller.Queue["pikeman"]);
        Assert.Equal(1, world.Dequeued("pikeman"));
    }

    [Fact]
    public void An_immediate_purchase_the_level_refuses_is_refunded()
    {
        using var world = new EconomyWorld(formationPositions: 0);
        world.StartWithShop(200, "pikeman");
        world.CauldronIncome.resourceType = LootElement.Type.Unset;
        world.Frame();
        var button = world.Button("pikeman");

        // Buy returns true for a purchase that was paid, even if no unit appears. OnClick would
        // stop earlier with the limit message, so calling Buy directly is what reaches the refund.
        Assert.True(button.Buy(), "the purchase is paid for");

        Assert.Equal(0, world.PlayerUnits("pikeman"));
        Assert.True(200 == EconomyWorld.Gold, $"nothing was summoned, so nothing may be spent: {EconomyWorld.Gold}");
    }

    /// <summary>
    /// The two rows together prove the tie rule: pikeman and shieldsman swap places between the
    /// input lists and swap in the results too, which a stable sort does for equal prices.
    /// </summary>
    [Theory]
    [InlineData(new[] { "berserker", "pikeman", "archer", "shieldsman" }, new[] { "pikeman", "shieldsman", "archer", "berserker" })]
    [InlineData(new[] { "shieldsman", "miner", "pikeman" }, new[] { "miner", "shieldsman", "pikeman" })]
    public void Buttons_are_sorted_by_price_with_ties_in_list_order(string[] list, string[] expected)
    {
        using var world = new EconomyWorld();
        var shop = world.StartWithShop(0, list);

        var order = new List<string>();
        foreach (var button in shop.Buttons)
        {
            order.Add(button.GetUnitId());
        }

        Assert.Equal(expected, order);
        // The order is ascending, so the last expected id is the dearest unit.
        Assert.Equal(world.Definitions.units.GetUnitData(expected[^1]).recruitCost, shop.MostExpensiveUnitCost);
    }

    /// <summary>
    /// One row fails on price (10 gold against 40), the other on room (gold enough, but no
    /// formation positions).
    /// </summary>
    [Theory]
    [InlineData(10, 20, UIUnitShop.NotEnoughGoldText)]
    [InlineData(200, 0, UIUnitShop.LimitReachedText)]
    public void A_refused_purchase_says_why_and_changes_nothing(int gold, int positions, string message)
    {
        using var world = new EconomyWorld(formationPositions: positions);
        world.StartWithShop(gold, "pikeman");
        world.CauldronIncome.resourceType = LootElement.Type.Unset;
        world.Frame();
        var button = world.Button("pikeman");

        button.OnClick();

        Assert.Equal(message, world.Shop!.floatingText!.Last?.Value);
        Assert.Equal(gold, EconomyWorld.Gold);
        Assert.Equal(0, world.PlayerUnits("pikeman"));
        Assert.False(button.OnCooldown, $"a refused purchase ({message}) started the cooldown");
    }

    [Fact]
    public void Number_keys_buy_the_nth_unit()
    {
        using var world = new EconomyWorld();
        // The dearer archer is listed first on purpose: keys follow the sorted row, so key 2 means
        // archer, while list order would give pikeman.
        world.StartWithShop(200, "archer", "pikeman");
        world.Frame();
        world.Script.PressKey(world.Script.Frame, Bonebrew.Engine.Input.Key.Digit2);
        world.Frame();
        world.Frame();

        Assert.Equal(1, world.PlayerUnits("archer"));
        Assert.Equal(0, world.PlayerUnits("pikeman"));
    }

    [Fact]
    public void The_row_bumps_in_a_wave_once_the_dearest_price_is_reached()
    {
        using var world = new EconomyWorld();
        var shop = world.StartWithShop(10, "pikeman", "berserker");
        world.CauldronIncome.resourceType = LootElement.Type.Unset;
        world.Frame();
        Assert.False(shop.EnoughGoldForAllUnits);

        // Takes the gold from 10 to 110, which crosses the berserker's price and sets off the
        // wave.
        InstanceInventory.AddResource(0, LootElement.Type.Gold, 100);
        // The second button of the wave starts 0.065 s after the first.
        world.Seconds(0.14f);

        Assert.True(shop.EnoughGoldForAllUnits);
        // Buttons are sorted by price, so index 1 is the berserker. At 0.14 s its bump has been
        // running for about 0.075 s and should be visibly enlarged.
        var holder = shop.Buttons[1].bumpHolder!;
        Assert.True(holder.Scale.X > 1f, $"the dearest button did not bump: scale {holder.Scale}");
        world.Seconds(0.6f);
        Assert.Equal(1f, holder.Scale.X, 3);
    }
}
