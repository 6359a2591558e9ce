/*
 * Starts the game with autoplay and a fixed seed, lets Play wait for the level to begin, and then
 * inspects the status display that start-up built. One test compares the timer and base bars with
 * the game objects behind them, and one changes the orders from both sides and expects the display
 * to follow. The last resizes the interface and checks the rectangles that UIDump collects from
 * it.
 */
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
        // The expected text comes from the level's own timer through the same Format, so the
        // display must show its current value, not just something shaped like a time.
        Assert.Equal(UILevelTimer.Format(_host.Manager.GetComponent<LevelTimer>()!.Remaining), timer.text.Value);

        enemy.ModifyHealth(-enemy.Health / 2);
        // The bar gets time to settle. Its fill is checked against a range around one half because
        // the battle goes on during these seconds.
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

        // The click handler is called directly, so no pointer position or hit test is involved.
        display.ordersToggle!.OnPointerClick(new Bonebrew.Engine.UI.PointerEventData());
        _host.RunSeconds(0.1);
        Assert.Equal(StrategyManager.Orders.Attack, strategy.GetOrders(0));
        Assert.False(display.ShowsDefending);
        Assert.Equal("ATTACK!", display.ordersToggle.GetComponent<UIOrdersToggle>()!.Label);
        Assert.Equal("ATTACK!", display.LastAnnouncement!.Value);

        // The other way in, as Space does it: the toggle shows the change.
        strategy.SetOrders(0, StrategyManager.Orders.Defend);
        _host.RunSeconds(0.1);
        Assert.True(display.ShowsDefending);
        Assert.Equal("DEFEND", display.ordersToggle.GetComponent<UIOrdersToggle>()!.Label);
        Assert.Equal("DEFEND!", display.LastAnnouncement!.Value);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(1024, 768)]
    [InlineData(1600, 600)]
    public void TheHudScalesWithTheWindowAndStaysInsideItWithoutOverlaps(int width, int height)
    {
        Play();
        var ui = Bonebrew.Engine.UI.UISystem.For(_host.Engine);
        // Resized while playing: the next frames lay the interface out again.
        ui.ScreenSize = new System.Numerics.Vector2(width, height);
        _host.RunSeconds(0.5);

        var entries = UIDump.Collect(ui);
        string[] hudKinds = [nameof(UILevelTimer), nameof(UIStatusBar), nameof(UIUnitShopButton), nameof(UIOrdersToggle), nameof(UIInventory)];
        var hud = entries.Where(e => hudKinds.Contains(e.Kind)).ToList();
        // Each kind has to turn up at least once; otherwise a missing element would slip through
        // the bounds and overlap checks.
        Assert.Equal(hudKinds.Length, hud.Select(e => e.Kind).Distinct().Count());
        foreach (var entry in hud)
        {
            var r = entry.Rect;
            // Half a pixel of tolerance on the far edges absorbs rounding in the scaled layout.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{entry.Kind} `{entry.Name}` at {r} leaves the {width} × {height} window");
        }

        for (var i = 0; i < hud.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never an element with itself.
            for (var j = i + 1; j < hud.Count; j++)
            {
                var a = hud[i].Rect;
                var b = hud[j].Rect;
                // The comparisons are strict, so elements that merely share an edge do not count
                // as overlapping: one ending at 100 and one starting at 100 pass.
                var overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                Assert.False(overlap, $"{hud[i].Kind} {a} overlaps {hud[j].Kind} {b} at {width} × {height}");
            }
        }

        // The smaller ratio to 1280 × 720 decides. At 1024 × 768 that is 0.8, so text needs 12.8
        // px; at 1600 × 600 the height decides, with 0.83 and about 13.3 px.
        var scale = Math.Min(width / 1280f, height / 720f);
        foreach (var text in entries.Where(e => e.Kind == "Text"))
        {
            Assert.True(text.Rect.Height >= 16f * scale, $"text `{text.Text}` is {text.Rect.Height} px tall at {width} × {height}");
        }
    }

    private void Play()
    {
        _host.RunUntilReady();
        // Autoplay gets the level past its start panel, so nothing is dismissed here.
        Assert.True(_host.RunUntil(() => _host.Manager is { State: GameState.Playing }, 3000), "the level never started");
    }
}
