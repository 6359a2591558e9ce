using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Tests.Core;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Battle;

/// <summary>
/// Two armies of the shipped roster facing each other across the shipped first level, both on
/// <c>Attack</c>, with the scenario's own waves held back and every draw seeded.
/// </summary>
public sealed class BattleHost : IDisposable
{
    /// <summary>The player's mixed roster, dealt round-robin.</summary>
    public static readonly string[] PlayerRoster = ["pikeman", "archer", "berserker", "shieldsman"];

    /// <summary>The enemy's mixed roster, dealt round-robin.</summary>
    public static readonly string[] EnemyRoster = ["footman", "javelineer", "guardsman", "mage"];

    // In front of each base, on its own side of the river; rows run away from the enemy.
    private const float PlayerFrontZ = 44f;
    private const float EnemyFrontZ = 76f;
    private const float Spacing = 1.5f;
    private const int Columns = 15;

    private readonly List<Unit> _player = [];
    private readonly List<Unit> _enemy = [];
    private readonly List<Projectile> _projectiles = [];

    public BattleHost(int seed, int perSide)
    {
        Host = new GameFlowHost();
        Host.RunUntilReady();
        var manager = Host.Manager!;
        manager.DismissLevelStart();
        Assert.True(Host.RunUntil(() => manager.State == GameState.Playing), $"state {manager.State}");

        // The scenario's waves would join the fight; the two armies here are the whole battle.
        manager.UnsubscribeForUpdate(manager.GetComponent<StrategyManager>()!);
        Controller = manager.LvlController!;
        foreach (var unit in Controller.Units)
        {
            unit.ForceKill();
        }

        // The level's watchtowers search for targets on a timer whose phase depends on how many
        // frames loading took, which real file reads decide; standing, they would make the same
        // seed fight a different battle. The armies meet on open ground where they stood.
        for (var i = 0; i < Controller.Towers.Count; i++)
        {
            if (Controller.Towers[i] is WatchtowerUnit tower)
            {
                tower.ForceKill();
            }
        }

        Host.Engine.Tick(GameFlowHost.Step);
        Assert.True(Controller.Units.Count == 0, $"{Controller.Units.Count} units left before the armies are made");

        EngineRandom.Seed(seed);
        Controller.random = new RandomGenerator((ulong)(uint)seed);
        Make(1, EnemyRoster, perSide, EnemyFrontZ, +1, _enemy);
        Make(0, PlayerRoster, perSide, PlayerFrontZ, -1, _player);
    }

    public GameFlowHost Host { get; }

    public LevelController Controller { get; }

    public IReadOnlyList<Unit> Player => _player;

    public IReadOnlyList<Unit> Enemy => _enemy;

    public int Frame { get; private set; }

    /// <summary>Most projectiles of each team seen in flight at once, sampled every tenth frame of <see cref="Fight"/>.</summary>
    public int[] MostProjectilesInFlight { get; } = new int[2];

    public static int Living(IReadOnlyList<Unit> units)
    {
        var count = 0;
        for (var i = 0; i < units.Count; i++)
        {
            count += units[i].IsAvailable ? 1 : 0;
        }

        return count;
    }

    /// <summary>Ticks with the fixed step until one side has no living unit or <paramref name="seconds"/> of simulated time pass.</summary>
    public void Fight(double seconds)
    {
        var frames = (int)Math.Round(seconds / GameFlowHost.Step);
        while (Frame < frames && Living(_player) > 0 && Living(_enemy) > 0)
        {
            Host.Engine.Tick(GameFlowHost.Step);
            Frame++;
            if (Frame % 10 == 0)
            {
                CountProjectiles();
            }
        }
    }

    public void Dispose() => Host.Dispose();

    private void CountProjectiles()
    {
        Span<int> inFlight = stackalloc int[2];
        var roots = Host.Engine.Scenes.ActiveScene.RootObjects;
        for (var r = 0; r < roots.Count; r++)
        {
            _projectiles.Clear();
            roots[r].GetComponentsInChildren(_projectiles);
            for (var i = 0; i < _projectiles.Count; i++)
            {
                if (_projectiles[i].InFlight && (uint)_projectiles[i].Team < 2u)
                {
                    inFlight[_projectiles[i].Team]++;
                }
            }
        }

        for (var team = 0; team < 2; team++)
        {
            MostProjectilesInFlight[team] = Math.Max(MostProjectilesInFlight[team], inFlight[team]);
        }
    }

    private void Make(int team, string[] roster, int count, float frontZ, int away, List<Unit> into)
    {
        var left = 30f - (Columns - 1) * Spacing / 2f;
        for (var i = 0; i < count; i++)
        {
            var position = new Vector3(left + i % Columns * Spacing, 0, frontZ + away * (i / Columns) * Spacing);
            var id = roster[i % roster.Length];
            var unit = Controller.CreateUnit(team, id, position, StrategyManager.Orders.Attack, true, BehaviourType.Unset);
            Assert.True(unit != null, $"team {team} refused `{id}` number {i} at {position}");
            into.Add(unit!);
        }
    }
}
