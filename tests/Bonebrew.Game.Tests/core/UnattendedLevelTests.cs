using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Core;

/// <summary>
/// Whole levels played to their end on the shipped content with hand-set frame times: once with
/// nobody at the controls, once with a strong starting army sent to attack.
/// </summary>
public sealed class UnattendedLevelTests : IDisposable
{
    // Coarser than the host's step: a whole level is five simulated minutes.
    private const double Frame = 0.05;

    private readonly string _content = Path.Combine(Path.GetTempPath(), "bonebrew-unattended-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_content))
        {
            Directory.Delete(_content, recursive: true);
        }
    }

    /// <summary>What a played level comes to: its end and who died on the way, in order.</summary>
    private sealed record Outcome(LevelResult Result, LevelReport Report, string Deaths, int PlayerAlive, int EnemyAlive);

    private static Outcome Play(GameOptions options, Action<GameFlowHost, GameManager>? onPlaying = null)
    {
        using var host = new GameFlowHost(options);
        var deaths = new List<string>();
        void OnDied(Unit unit) => deaths.Add($"{unit.Uid}/{unit.GetTeamId()}@{Math.Round(GameTime.TimePassed, 2)}");
        GameEvents.Run.OnUnitDied += OnDied;
        try
        {
            host.RunUntilReady();
            var manager = host.Manager!;
            LevelResult? result = null;
            manager.LevelEnded += r => result ??= r;
            if (!options.Autoplay)
            {
                manager.DismissLevelStart();
            }

            Assert.True(host.RunUntil(() => manager.State == GameState.Playing), $"the level never started: state {manager.State}");
            onPlaying?.Invoke(host, manager);

            // Ten simulated minutes is twice the longest first-level clock.
            for (var frame = 0; frame < 12_000 && result == null; frame++)
            {
                host.Engine.Tick(Frame);
            }

            Assert.True(result != null, $"the level did not end: clock {GameTime.TimePassed} s, state {manager.State}");
            var alive = new int[2];
            foreach (var unit in manager.LvlController!.Units)
            {
                if (unit.IsAvailable && unit.GetTeamId() is 0 or 1)
                {
                    alive[unit.GetTeamId()]++;
                }
            }

            return new Outcome(result, LevelReport.Of(result), string.Join(' ', deaths), alive[0], alive[1]);
        }
        finally
        {
            GameEvents.Run.OnUnitDied -= OnDied;
        }
    }

    // The same seed gives the same end. The fights on the way may differ by a frame: how many
    // frames the worker-thread loading takes varies, and the first moments of play with it.
    private static void SameEnd(Outcome first, Outcome second) =>
        Assert.True(
            first.Result.Victory == second.Result.Victory && first.Report.Cause == second.Report.Cause,
            $"the same seed ended differently:\n{first}\n{second}");

    private static GameOptions Options(string contentRoot, bool autoplay, int seed) => new()
    {
        ContentRoot = contentRoot,
        Autoplay = autoplay,
        Seed = seed,
        MinLoadingTime = 0.1f,
    };

    [Fact]
    public void NobodyAtTheControlsLosesTheFirstLevelTheSameWayForTheSameSeed()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        // Without the autoplay, which walks the hero and sends the army to attack: the hero stands
        // at its spawn point and the army holds.
        var first = Play(Options(shipped, autoplay: false, seed: 11));
        var second = Play(Options(shipped, autoplay: false, seed: 11));

        Assert.False(first.Result.Victory, $"an unattended level was won: {first}");
        Assert.Contains(first.Report.Cause, new[] { LevelReport.TimeRanOut, LevelReport.PlayerCauldronFell });
        if (first.Report.Cause == LevelReport.TimeRanOut)
        {
            Assert.Equal(LevelTimer.TimeOutReason, first.Result.Reason);
        }

        Assert.True(first.Deaths.Length > 0, "nobody died: the enemy's waves never met the player's army");
        SameEnd(first, second);
    }

    [Fact]
    public void AStrongStartingArmySentToAttackWinsByDestroyingTheEnemyCauldronTheSameWayForTheSameSeed()
    {
        CopyShippedContent();
        var scenario = Path.Combine(_content, "defs", "scenarios", "sc_tutor_1.json");
        var text = File.ReadAllText(scenario);
        const string authored = """{"id": "pikeman", "amount": 3}""";
        Assert.True(text.Contains(authored, StringComparison.Ordinal), $"the first scenario no longer starts with three pikemen: {text}");
        File.WriteAllText(scenario, text.Replace(
            authored,
            """{"id": "pikeman", "amount": 8}, {"id": "shieldsman", "amount": 6}, {"id": "berserker", "amount": 6}, {"id": "archer", "amount": 10}""",
            StringComparison.Ordinal));

        // The army holds its formation until the first wave has come out, then marches through it.
        static void Attack(GameFlowHost host, GameManager manager)
        {
            while (GameTime.TimePassed < 62f)
            {
                host.Engine.Tick(Frame);
            }

            manager.GetComponent<StrategyManager>()!.SetOrders(0, StrategyManager.Orders.Attack);
        }

        var first = Play(Options(_content, autoplay: false, seed: 5), Attack);
        var second = Play(Options(_content, autoplay: false, seed: 5), Attack);

        Assert.True(first.Result.Victory, $"the strong army did not win: {first}");
        Assert.Equal(LevelReport.EnemyCauldronFell, first.Report.Cause);
        Assert.True(first.PlayerAlive > 0, $"the army won with nobody left: {first}");
        Assert.True(first.Deaths.Contains("footman/1", StringComparison.Ordinal), $"the army never fought the wave on its way: {first}");
        Assert.True(first.Result.Seconds < 300, $"the win came only at {first.Result.Seconds} s");
        SameEnd(first, second);
    }

    private void CopyShippedContent()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
