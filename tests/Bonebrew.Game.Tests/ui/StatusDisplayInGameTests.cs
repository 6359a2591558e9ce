using Bonebrew.Engine.Input;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Tests.Core;
using Bonebrew.Game.UI;
using Bonebrew.Game.UI.Hud;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.UI;

/// <summary>The status display as the game's own start-up builds it: timer, bases' bars, orders toggle, health bars.</summary>
public sealed class StatusDisplayInGameTests : IDisposable
{
    private readonly GameFlowHost _host = new(new GameOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Autoplay = true, Seed = 5 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void DuringPlayTheTimerCountsDownAndBothBaseBarsFollowTheirCauldrons()
    {
        Play();
        var display = UIGlobalStatusDisplay.Current!;
        _host.RunSeconds(2);

        var level = _host.Manager!.GetComponent<LevelController>()!;
        var enemy = level.EnemyCauldron!.GetComponent<Unit>()!;
        Assert.Same(level.PlayerCauldron!.GetComponent<Unit>(), display.GetPlayerStatusBar()!.BoundUnit);
        Assert.Same(enemy, display.GetEnemyStatusBar()!.BoundUnit);
        var timer = display.levelTimer!;
        Assert.Matches(@"^\d+:\d\d$", timer.text!.Value);
        Assert.Equal(UILevelTimer.Format(_host.Manager.GetComponent<LevelTimer>()!.Remaining), timer.text.Value);

        enemy.ModifyHealth(-enemy.Health / 2);
        _host.RunSeconds(3);
        Assert.InRange(display.GetEnemyStatusBar()!.Fill, 0.45f, 0.55f);
        Assert.Equal(1f, display.GetPlayerStatusBar()!.Fill);
        Assert.NotNull(enemy.HealthBar);
    }

    [Fact]
    public void TheOrdersToggleSendsTheArmyAndFollowsTheKey()
    {
        Play();
        var display = UIGlobalStatusDisplay.Current!;
        var strategy = _host.Manager!.GetComponent<StrategyManager>()!;
        Assert.True(display.ShowsDefending);

        display.ordersToggle!.OnPointerClick(new Bonebrew.Engine.UI.PointerEventData());
        _host.RunSeconds(0.1);
        Assert.Equal(StrategyManager.Orders.Attack, strategy.GetOrders(0));
        Assert.False(display.ShowsDefending);
        Assert.Equal("ATTACK!", display.ordersToggle.GetComponent<UIOrdersToggle>()!.Label);

        // The other way in, as Space does it: the toggle shows the change.
        strategy.SetOrders(0, StrategyManager.Orders.Defend);
        _host.RunSeconds(0.1);
        Assert.True(display.ShowsDefending);
        Assert.Equal("DEFEND", display.ordersToggle.GetComponent<UIOrdersToggle>()!.Label);
    }

    private void Play()
    {
        _host.RunUntilReady();
        Assert.True(_host.RunUntil(() => _host.Manager is { State: GameState.Playing }, 3000), "the level never started");
    }
}
