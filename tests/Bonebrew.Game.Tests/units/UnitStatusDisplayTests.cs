/*
 * Checks which status icons a unit may show and when they disappear, for a fighter and for a
 * worker. The icon is a child object of the unit, and Init ties the display to that unit before
 * orders or statuses reach it.
 */
using Bonebrew.Engine;
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Units;

public sealed class UnitStatusDisplayTests
{
    [Fact]
    public void AFighterShowsEachNewOrderOnceAndHidesAfterTheAnimation()
    {
        using var world = new UnitWorld();
        var unit = world.Spawn("grunt");
        var icon = new SceneObject("Icon", unit.Transform);
        var display = icon.AddComponent<UnitStatusDisplay>();
        display.renderer = icon.AddComponent<SpriteRenderer>();
        display.Init(unit);
        Assert.False(display.renderer.Enabled);

        unit.SetOrders(StrategyManager.Orders.Attack, true);
        Assert.Equal(UnitStatusDisplay.Status.Attack, display.CurrentStatus);
        Assert.True(display.renderer.Enabled);
        // Attack is refused because it was the last order shown, and CantWork because this unit is
        // a fighter.
        Assert.False(display.CanDisplayStatus(UnitStatusDisplay.Status.Attack));
        Assert.False(display.CanDisplayStatus(UnitStatusDisplay.Status.CantWork));

        // 80 steps of 0.02 s make 1.6 s, just past the 1.5 s animation.
        world.Engine.Step(80, 0.02);
        Assert.False(display.renderer.Enabled, "the icon hides after 0.25 + 1 + 0.25 s");
        unit.SetOrders(StrategyManager.Orders.AllDefend, true);
        Assert.Equal(UnitStatusDisplay.Status.Defence, display.CurrentStatus);
    }

    [Fact]
    public void AWorkerShowsOnlyThatItCannotWorkEveryTime()
    {
        using var world = new UnitWorld();
        var worker = world.Spawn("miner", team: 1);
        var display = new SceneObject("Icon", worker.Transform).AddComponent<UnitStatusDisplay>();
        display.Init(worker);

        Assert.False(display.CanDisplayStatus(UnitStatusDisplay.Status.Attack));
        display.DisplayStatus(UnitStatusDisplay.Status.CantWork);
        // Unlike a fighter's order, this status may be shown again straight after it was
        // displayed.
        Assert.True(display.CanDisplayStatus(UnitStatusDisplay.Status.CantWork));
    }
}
