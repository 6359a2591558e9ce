/*
 * Builds the small world that the unit tests play in and clears up the static state around it. The
 * constructor resets the statics, starts an engine, parses the JSON texts below into definitions
 * and wires controller, team effects and level together by hand. `Spawn` registers the level on
 * first use and then asks the controller for a unit, so extra objects should be put down with
 * `Place` before the first spawn. The static helpers make effects with defaults suited to tests.
 * One world should live at a time unless a test accepts that they share the static clock and
 * pools.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;
using Bonebrew.Game.Util;
using VantorSpace;

namespace Bonebrew.Game.Tests.Units;

/// <summary>A headless engine with a level controller over a bare level (both cauldrons placed) and a small roster.</summary>
internal sealed class UnitWorld : IDisposable
{
    /// <summary>
    /// Units are spawned by the lower-case form of these names, such as "archer" for Archer. Tests
    /// count on the health values: a grunt with other than 100 would break many expected numbers.
    /// </summary>
    public const string Roster = """
        {"player": "grunt", "units": [
          {"name": "Grunt", "race": "Human", "unitCategory": "CombatUnitMelee", "type": "Pikeman", "maxHealth": 100},
          {"name": "Archer", "race": "Human", "unitCategory": "CombatUnitRanged", "type": "Archer", "maxHealth": 40},
          {"name": "Skeleton", "unitCategory": "CombatUnitMelee", "type": "Skeleton", "maxHealth": 30},
          {"name": "Tower", "unitCategory": "Building", "type": "Tower", "maxHealth": 300},
          {"name": "Miner", "unitCategory": "Worker", "type": "Miner", "behaviourType": "Miner", "maxHealth": 50},
          {"name": "Follower", "unitCategory": "Worker", "behaviourType": "Follower", "maxHealth": 50},
          {"name": "Summoned", "unitCategory": "CombatUnitMelee", "type": "Demon", "maxHealth": 80, "effects": ["summon_sickness"]}
        ]}
        """;

    /// <summary>
    /// The uid must match the one listed under Summoned in the roster, and the tests rely on the
    /// duration of 10.
    /// </summary>
    public const string StatusEffects = """
        {"effects": [
          {"uid": "summon_sickness", "targetStats": ["SummonSickness"], "application": "ApplyAsStatus", "duration": 10, "effectedCategories": "Common", "stacking": "Refresh"}
        ]}
        """;

    public const string Abilities = """{"abilities": []}""";

    public UnitWorld(int seed = 7, bool withCauldrons = true)
    {
        // Comes first because the game clock, `VantorManager` and the pools are static and may
        // still hold what an earlier world left behind.
        ResetStatics();
        Engine = new Bonebrew.Engine.Engine();
        StandardSystems.AddTo(Engine);
        PoolManager.Initialize();
        Definitions = DefinitionLoader.Parse(new DefinitionTexts(Roster, Abilities, StatusEffects), []);
        var root = new SceneObject("LevelController");
        Controller = root.AddComponent<LevelController>();
        Controller.definitions = Definitions;
        // A fixed seed makes the chance rolls repeatable from run to run.
        Controller.random = new RandomGenerator((ulong)seed);
        Effects = new SceneObject("UnitEffects").AddComponent<UnitEffectsManager>();
        // Team effects draw from the controller's own generator, so one seed governs all rolls in
        // this world. With a second generator, comparing two worlds by their next random value
        // would miss draws made here.
        Effects.random = Controller.random;
        Controller.unitEffects = Effects;
        Level = new SceneObject("Level", root.Transform).AddComponent<Level>();
        Level.source = "test_level.json";
        // One cauldron for each team. Without them the level still gets its unit area for team 0.
        if (withCauldrons)
        {
            Place(LevelObjectKinds.Cauldron, 0);
            Place(LevelObjectKinds.Cauldron, 1);
        }

        Area = Place(LevelObjectKinds.UnitArea, 0);
    }

    public Bonebrew.Engine.Engine Engine { get; }

    public CombatDefinitions Definitions { get; }

    public LevelController Controller { get; }

    public UnitEffectsManager Effects { get; }

    public Level Level { get; }

    public SceneObject Area { get; }

    public static Effect Damage(float value, StatOperation operation = StatOperation.Additive) => Make(EffectType.DealDamage, value, operation);

    /// <summary>
    /// The stacking defaults to Ignore and the categories cover Common, Building and Worker, so an
    /// effect also reaches towers and miners without further setup. An empty uid means that
    /// repeated arrivals don't absorb each other.
    /// </summary>
    public static Effect Make(EffectType stat, float value, StatOperation operation = StatOperation.Additive, EffectApplication application = EffectApplication.Instant, string uid = "", float duration = 0, float tickTime = 0, Stacking stacking = Stacking.Ignore) => new()
    {
        uid = uid,
        targetStats = new[] { stat },
        value = value,
        operationType = operation,
        application = application,
        duration = duration,
        tickTime = tickTime,
        stacking = stacking,
        effectedCategories = UnitCategory.Common | UnitCategory.Building | UnitCategory.Worker,
    };

    public static Effect Status(EffectType stat, float value, StatOperation operation = StatOperation.Additive, string uid = "", float duration = 0, float tickTime = 0, Stacking stacking = Stacking.Ignore) =>
        Make(stat, value, operation, EffectApplication.ApplyAsStatus, uid, duration, tickTime, stacking);

    /// <summary>
    /// Puts the object under the level, with a marker giving its kind and team. The kind must be
    /// the exact name of a `LevelObjectKind` member, otherwise `Enum.Parse` throws.
    /// </summary>
    public SceneObject Place(string kind, int team)
    {
        var placed = new SceneObject(kind, Level.Transform);
        var marker = placed.AddComponent<LevelObject>();
        marker.kind = Enum.Parse<LevelObjectKind>(kind);
        marker.team = team;
        return placed;
    }

    /// <summary>Registers the level with the controller; call after placing everything.</summary>
    public void SetLevel() => Controller.SetLevel(Level);

    public Unit Spawn(string id, int team = 0, Vector3 position = default, StrategyManager.Orders orders = StrategyManager.Orders.Defend)
    {
        // Registers the level once, on the first spawn, so tests that need no extra objects can
        // skip `SetLevel`.
        if (Controller.Level == null)
        {
            SetLevel();
        }

        // A refused unit comes back as null. It is turned into an exception here, so the test
        // stops with the id and team instead of failing later on a null.
        return Controller.CreateUnit(team, id, position, orders, false, BehaviourType.Unset) ?? throw new InvalidOperationException($"`{id}` for team {team} was refused");
    }

    public void Dispose()
    {
        // The engine goes first, while the pools still exist, and only then are the statics
        // cleared for the next world.
        Engine.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        GameTime.ResetForNewRun();
        VantorManager.ResetForNewRun();
        PoolManager.Clear();
    }
}
