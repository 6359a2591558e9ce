/*
 * Plays the first level through the full game flow of a GameFlowHost, to check that scenario,
 * level, shop, recruiting and mines work together. One test goes from the start panel to a unit
 * bought in the shop, the other from a summoned miner to the gold its work brings in. Both first
 * wait until the game is ready, then get past the start panel, and only then expect the level to
 * move. Waits are bounded, so a broken step ends in a failed assertion and not in a hang.
 */
using Bonebrew.Game.Core;
using Bonebrew.Game.Economy;
using Bonebrew.Game.Tests.Core;
using Bonebrew.Game.UI.Hud;

namespace Bonebrew.Game.Tests.Economy;

public sealed class LevelEconomyTests
{
    [Fact]
    public void The_first_level_starts_with_its_gold_two_mines_income_and_a_shop_of_its_units()
    {
        using var host = new GameFlowHost();
        host.RunUntilReady();
        var controller = host.Manager!.LvlController!;

        // The first scenario: 200 gold, one player mine, pikemen and miners.
        Assert.Equal(200, InstanceInventory.GetResourceCount(0, LootElement.Type.Gold));
        Assert.Equal(200, InstanceInventory.GetResourceCount(1, LootElement.Type.Gold));
        // The two generators are one player mine and the cauldron. The mine comes first, and the
        // other test relies on the same order when it picks them by index.
        Assert.Equal(2, controller.ResourceGenerators.Count);
        Assert.True(controller.ResourceGenerators[0] is ResourceMine { team: 0, WorkerSlotCount: 5 }, "the first generator is the taken player mine");
        Assert.True(controller.ResourceGenerators[1].IsPlayerCauldronGenerator, "the cauldron's income comes last");
        var circle = The.Find<Bonebrew.Game.Strategy.StrategyManager>(false)!.GetTeam(0).summoningCircle;
        Assert.NotNull(circle);

        // The panel must accept input before Continue is called on it, so being the active panel
        // is not enough to go on.
        Assert.True(host.RunUntil(() => The.UIManager?.ActivePanel is Bonebrew.Game.UI.UIConfirmPanel { IsInteractable: true }), "the level-start panel never took input");
        ((Bonebrew.Game.UI.UIConfirmPanel)The.UIManager!.ActivePanel!).Continue();
        Assert.True(host.RunUntil(() => host.Manager.State == GameState.Playing), "the level never started");
        Assert.True(host.RunUntil(() => The.Find<UIUnitShop>(false) is { Buttons.Count: > 0 }), "the shop never showed its buttons");
        var shop = The.Find<UIUnitShop>(false)!;
        Assert.Equal(["miner", "pikeman"], [shop.Buttons[0].GetUnitId(), shop.Buttons[1].GetUnitId()]);

        host.RunSeconds(2.0);
        // 200 gold plus two payments of 15 make 230. It is a lower bound because the level was
        // already running while the shop's buttons were awaited.
        Assert.True(InstanceInventory.GetResourceCount(0, LootElement.Type.Gold) >= 230, $"gold after 2 s of play: {InstanceInventory.GetResourceCount(0, LootElement.Type.Gold)}");
        shop.Buttons[1].OnClick();
        // Looks at the last unit in the list, where the newest one is expected.
        Assert.True(host.RunUntil(() => controller.Units.Count > 0 && controller.Units[^1].Data?.ToId() == "pikeman", 50), "the bought pikeman never appeared");
    }

    [Fact]
    public void A_bought_miner_walks_to_the_mine_and_its_work_pays()
    {
        using var host = new GameFlowHost();
        host.RunUntilReady();
        // Passes the start panel directly, since the panel itself is not under test here.
        host.Manager!.DismissLevelStart();
        Assert.True(host.RunUntil(() => host.Manager.State == GameState.Playing), "the level never started");
        var controller = host.Manager.LvlController!;
        var mine = (ResourceMine)controller.ResourceGenerators[0];
        var circle = The.Find<Bonebrew.Game.Strategy.StrategyManager>(false)!.GetTeam(0).summoningCircle!;

        // Goes straight to the circle without using the shop, so the test does not depend on a
        // purchase or a button.
        var miner = circle.Summon("miner", Bonebrew.Game.Strategy.StrategyManager.Orders.Defend, instant: false, System.Numerics.Vector3.Zero);
        Assert.NotNull(miner);
        var seconds = 0.0;
        // Polls every half second for up to 40 s, as the walking time depends on the level's
        // layout.
        while (mine.GetActiveWorkerCount() == 0 && seconds < 40)
        {
            host.RunSeconds(0.5);
            seconds += 0.5;
        }

        Assert.True(mine.GetActiveWorkerCount() == 1, $"after {seconds} s the miner stands at {miner.Transform.Position}, {System.Numerics.Vector3.Distance(miner.Transform.Position, mine.Transform.Position):0.0} from the mine at {mine.Transform.Position}");
        var before = InstanceInventory.GetResourceCount(0, LootElement.Type.Gold);
        // Slightly more than one second, so that each generator's one-second payment comes round
        // once within the wait.
        host.RunSeconds(1.01);
        var cauldron = ((ResourceGenerator)controller.ResourceGenerators[1]).GetYieldPerSecond();
        // The yields are read from the generators, so retuned income does not break the test; only
        // a missing or doubled payment does.
        Assert.Equal(before + cauldron + mine.GetGoldGenValue(), InstanceInventory.GetResourceCount(0, LootElement.Type.Gold));
    }
}
