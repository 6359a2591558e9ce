using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Audio;
using Bonebrew.Game;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;
using Bonebrew.Game.Util;

namespace Bonebrew.Bench.Battle;

/// <summary>
/// The whole game on a headless engine with the shipped content and first level, its scenario
/// waves held back and its starting army gone, and two seeded armies of the shipped roster
/// facing each other across the river, both on <c>Attack</c>; with or without the hero, who then
/// stands at its spawn point behind the player's army.
/// </summary>
public sealed class BattleScene : IDisposable
{
    /// <summary>The engine step, in seconds.</summary>
    public const float Step = 0.02f;

    private static readonly string[] s_playerRoster = ["pikeman", "archer", "berserker", "shieldsman"];
    private static readonly string[] s_enemyRoster = ["footman", "javelineer", "guardsman", "mage"];

    // In front of each base, on its own side of the river; rows run away from the enemy.
    private const float PlayerFrontZ = 44f;
    private const float EnemyFrontZ = 76f;
    private const float Spacing = 1.5f;

    // The classic 150 a side stands 15 abreast; larger armies stand wider (up to 38 abreast,
    // 55.5 m of the level's 60) so that even 600 a side keep to their own half of the field.
    private const int BaseColumns = 15;
    private const int MaxColumns = 38;

    private readonly List<Unit> _player = [];
    private readonly List<Unit> _enemy = [];
    private readonly int _seed;
    private readonly int _perSide;
    private readonly int _columns;

    // 0.02 s of sound at the mixer's rate, rendered after every tick as the headless host does, so the
    // mixer's command queue is drained and its voices run their course.
    private readonly float[] _sound = new float[(int)(AudioMixer.SampleRate * Step) * AudioMixer.Channels];

    /// <summary>One frame of the game as a headless run plays it: an engine tick, then that frame's sound.</summary>
    public void Advance()
    {
        Engine.Tick(Step);
        Engine.GetSystem<AudioSystem>()!.Mixer.Render(_sound);
    }

    public BattleScene(int seed, int perSide, bool hero = false)
    {
        _seed = seed;
        _perSide = perSide;
        _columns = ColumnsFor(perSide);
        PersistentData.Store = new MemoryKeyValueStore();
        Engine = new Bonebrew.Engine.Engine();
        StandardSystems.AddTo(Engine);
        Engine.Scenes.Load(GameSetup.Register(Engine, new GameOptions { ContentRoot = FindContent() }));
        TickUntil(static () => The.GameManager is { State: GameState.Ready or GameState.Failed }, "the level to load");
        var manager = The.GameManager!;
        if (manager.State != GameState.Ready)
        {
            throw new InvalidOperationException($"The level failed to start: state {manager.State}.");
        }

        manager.DismissLevelStart();
        TickUntil(static () => The.GameManager!.State == GameState.Playing, "the level to start");
        manager.UnsubscribeForUpdate(manager.GetComponent<StrategyManager>()!);
        Controller = manager.LvlController!;
        foreach (var unit in Controller.Units)
        {
            unit.ForceKill();
        }

        if (!hero && manager.LevelState.Player is { } player)
        {
            player.SceneObject.Destroy();
        }

        Engine.Tick(Step);
        Hero = manager.LevelState.Player?.GetCharacter();

        // The shipped player formation caps the army at its 40 places; a battle this size gets one
        // place per fighter (same placements, a wider and deeper grid).
        var area = Controller.PlayerArea!.GetComponent<UnitArea>()!;
        var grid = new UnitGridData { gridSize = new Vector2Int(_columns, (perSide + _columns - 1) / _columns), spacing = area.Grid.spacing };
        grid.placements.AddRange(area.Grid.placements);
        for (var i = 0; i < grid.Width * grid.gridSize.y; i++)
        {
            grid.oneDimensionalGrid.Add(UnitGridData.Priorities.P1);
        }

        area.gridData = grid;
        MakeArmies();
    }

    public Bonebrew.Engine.Engine Engine { get; }

    public LevelController Controller { get; }

    /// <summary>The hero, when the scene has one.</summary>
    public Bonebrew.Game.Character.PlayerCharacter? Hero { get; }

    public IReadOnlyList<Unit> Player => _player;

    public IReadOnlyList<Unit> Enemy => _enemy;

    /// <summary>How many stand abreast in an army of <paramref name="perSide"/>: 15 up to 150, then as many as keep the block about twice as wide as deep.</summary>
    public static int ColumnsFor(int perSide) =>
        perSide <= 150 ? BaseColumns : Math.Min(MaxColumns, (int)MathF.Ceiling(MathF.Sqrt(perSide * 2.4f)));

    public static int Living(IReadOnlyList<Unit> units)
    {
        var count = 0;
        for (var i = 0; i < units.Count; i++)
        {
            count += units[i].IsAvailable ? 1 : 0;
        }

        return count;
    }

    public void Dispose() => Engine.Dispose();

    /// <summary>
    /// Ends the fight at once and sets both armies up afresh where they started, seeded as at the
    /// first start, once the last shots have landed and the dead are hidden. The level, its pools
    /// and the compiled code stay as the first fight left them, so a second fight is the steady
    /// state of a level that has been fighting for a while.
    /// </summary>
    public void Restart()
    {
        for (var i = 0; i < _player.Count; i++)
        {
            _player[i].ForceKill();
        }

        for (var i = 0; i < _enemy.Count; i++)
        {
            _enemy[i].ForceKill();
        }

        _player.Clear();
        _enemy.Clear();

        // Two seconds: past the corpses' hiding (1.6 s) and the longest flight of a shot.
        for (var frame = 0; frame < 100; frame++)
        {
            Engine.Tick(Step);
        }

        MakeArmies();
    }

    private static string FindContent()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            var content = Path.Combine(folder.FullName, "content");
            if (File.Exists(Path.Combine(content, "defs", "units.json")))
            {
                return content;
            }
        }

        throw new DirectoryNotFoundException($"No `content` folder with `defs/units.json` in {AppContext.BaseDirectory} or any folder above it.");
    }

    private void TickUntil(Func<bool> condition, string what)
    {
        for (var frame = 0; frame < 5000; frame++)
        {
            if (condition())
            {
                return;
            }

            Engine.Tick(Step);
            if (Engine.MainThread.Pending == 0)
            {
                // Content loads finish on worker threads; let them post back.
                SpinWait.SpinUntil(() => Engine.MainThread.Pending > 0, 5);
            }
        }

        throw new TimeoutException($"Gave up waiting for {what} after 5000 frames.");
    }

    private void MakeArmies()
    {
        EngineRandom.Seed(_seed);
        Controller.random = new RandomGenerator((ulong)(uint)_seed);
        Make(1, s_enemyRoster, _perSide, EnemyFrontZ, +1, _enemy);
        Make(0, s_playerRoster, _perSide, PlayerFrontZ, -1, _player);
    }

    private void Make(int team, string[] roster, int count, float frontZ, int away, List<Unit> into)
    {
        var left = 30f - (_columns - 1) * Spacing / 2f;
        for (var i = 0; i < count; i++)
        {
            var position = new Vector3(left + i % _columns * Spacing, 0, frontZ + away * (i / _columns) * Spacing);
            var id = roster[i % roster.Length];
            into.Add(Controller.CreateUnit(team, id, position, StrategyManager.Orders.Attack, true, BehaviourType.Unset)
                ?? throw new InvalidOperationException($"Team {team} refused `{id}` number {i} at {position}."));
        }
    }
}
