/*
 * Measures applying effects to live units and advancing them through a LevelController. Setup
 * builds the engine, definitions, a level with a cauldron marker for each of teams 0 and 1, and
 * the units with their long-running statuses. Run applies the shared _hit array to each unit and
 * then makes one GameUpdate of 0.02. State carries over from run to run, so the load must stay
 * steady over the whole benchmark; Notes reports how many units are still available.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;

namespace Bonebrew.Bench.Units;

/// <summary>
/// One battle frame of the unit runtime for 300 units: each receives a hit (armour, rounding,
/// a refreshed slow, a heal back) and then the level controller advances every unit, ticking its
/// damage-over-time and counting its status effects down. The steady state must not allocate.
/// </summary>
public sealed class UnitRuntimeBenchmark : Benchmark
{
    private const int UnitCount = 300;

    /// <summary>
    /// Only the Grunt is spawned; its 1000 health gives it room to take a hit in every run.
    /// </summary>
    private const string Roster = """
        {"player": "hero", "units": [{"name": "Grunt", "race": "Human", "unitCategory": "CombatUnitMelee", "type": "Pikeman", "maxHealth": 1000}, {"name": "Hero", "unitCategory": "Hero", "type": "Hero"}]}
        """;

    private readonly Effect[] _hit = new Effect[3];
    private Bonebrew.Engine.Engine? _engine;
    private LevelController? _controller;

    public override string Name => "units/runtime-300-units";

    public override string OperationName => "frame";

    public override int WarmupRuns => 200;

    public override int RunsPerSample => 50;

    public override void Setup()
    {
        _engine = new Bonebrew.Engine.Engine();
        StandardSystems.AddTo(_engine);
        var definitions = DefinitionLoader.Parse(new DefinitionTexts(Roster, """{"abilities": []}""", """{"effects": []}"""), []);
        var root = new SceneObject("LevelController");
        _controller = root.AddComponent<LevelController>();
        _controller.definitions = definitions;
        // A fixed seed makes the random sequence start the same way each time the benchmark is set
        // up.
        _controller.random = new RandomGenerator(1);
        _controller.unitEffects = new SceneObject("UnitEffects").AddComponent<UnitEffectsManager>();
        _controller.unitEffects.AddEffect(0, Status(EffectType.Armor, 0.9f, StatOperation.Multiplicative, "team_guard", 0, 0), StatusEffectRequirement.None);
        var level = new SceneObject("Level", root.Transform).AddComponent<Level>();
        // Both markers are in the level before SetLevel hands it to the controller.
        Place(level, 0);
        Place(level, 1);
        _controller.SetLevel(level);
        for (var i = 0; i < UnitCount; i++)
        {
            // Units stand in 15 lines of 20, the integer division giving the line: i = 45 stands
            // at (5, 0, 2).
            var unit = _controller.CreateUnit(i % 2, "grunt", new Vector3(i % 20, 0, i / 20), StrategyManager.Orders.Defend, false, BehaviourType.Unset)!;
            // At 0.02 per run, a duration of 1000 lasts 50,000 runs, so burn and regen stay
            // active. Both have value 1 and tick time 0.1, about one tick in five runs, so the
            // heal works against the damage.
            unit.ApplyEffects([
                Status(EffectType.Armor, 0.8f, StatOperation.Multiplicative, "armor", 0, 0),
                Status(EffectType.DealDamage, 1, StatOperation.Additive, "burn", 1000, 0.1f),
                Status(EffectType.Heal, 1, StatOperation.Additive, "regen", 1000, 0.1f),
            ]);
        }

        // Built once here because Make allocates an array for each effect. The heal of 6 in the
        // last slot counters most of the 7.5 damage, so that health drains slowly.
        _hit[0] = Make(EffectType.DealDamage, 7.5f, StatOperation.Additive, EffectApplication.Instant, string.Empty, 0, 0);
        // Lasts 2 but is applied again every 0.02, so it is refreshed long before it can run out.
        _hit[1] = Status(EffectType.Speed, 0.7f, StatOperation.Multiplicative, "slow", 2, 0);
        _hit[2] = Make(EffectType.Heal, 6, StatOperation.Additive, EffectApplication.Instant, string.Empty, 0, 0);
    }

    public override void Run()
    {
        var units = _controller!.Units;
        for (var i = 0; i < units.Count; i++)
        {
            units[i].ApplyEffects(_hit);
        }

        _controller.GameUpdate(0.02f);
    }

    public override void Teardown() => _engine?.Dispose();

    public override IEnumerable<string> Notes(BenchmarkResult result)
    {
        var alive = 0;
        foreach (var unit in _controller!.Units)
        {
            // Compared with the 300 created, so a unit that has left the controller's list counts
            // as lost too.
            alive += unit.IsAvailable ? 1 : 0;
        }

        return [$"{alive} of {UnitCount} units alive at the end"];
    }

    private static void Place(Level level, int team)
    {
        var marker = new SceneObject("Cauldron", level.Transform).AddComponent<LevelObject>();
        marker.kind = LevelObjectKind.Cauldron;
        marker.team = team;
    }

    private static Effect Status(EffectType stat, float value, StatOperation operation, string uid, float duration, float tickTime) =>
        Make(stat, value, operation, EffectApplication.ApplyAsStatus, uid, duration, tickTime);

    /// <summary>
    /// Refresh stacking is what lets Run apply the same slow again and again without piling up
    /// copies.
    /// </summary>
    private static Effect Make(EffectType stat, float value, StatOperation operation, EffectApplication application, string uid, float duration, float tickTime) => new()
    {
        uid = uid,
        targetStats = new[] { stat },
        value = value,
        operationType = operation,
        application = application,
        duration = duration,
        tickTime = tickTime,
        stacking = Stacking.Refresh,
        effectedCategories = UnitCategory.Common,
    };
}
