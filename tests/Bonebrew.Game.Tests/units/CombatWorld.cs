/*
 * Builds the world that the combat tests share: engine, definitions parsed from the texts below, a
 * level controller and a level with one cauldron per team. Tests get units from Spawn, which goes
 * through the controller as in a level, or from Manual when they need a Unit subclass of their
 * own. Time moves when a test calls Step or updates a component itself. Game clock, manager and
 * pools are static, so a world resets them when it is built and again when it is disposed, and two
 * worlds must not be alive at once.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Physics;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;
using Bonebrew.Game.Util;
using VantorSpace;

namespace Bonebrew.Game.Tests.Units;

/// <summary>A headless engine with a level controller, a small fighting roster and its abilities, for combat tests.</summary>
internal sealed class CombatWorld : IDisposable
{
    /// <summary>
    /// Tests count on these numbers: 100 health, 10 damage and a radius of 0.5 appear in their
    /// expected results. The Dummy has no abilities, so it serves as a target that cannot strike
    /// back. Units are asked for by lower-case id, such as `fighter` for the name Fighter.
    /// </summary>
    public const string Roster = """
        {"player": "fighter", "units": [
          {"name": "Fighter", "race": "Human", "unitCategory": "CombatUnitMelee", "maxHealth": 100, "damage": 10, "aggroOnRadius": 8, "aggroOffRadius": 12, "sizeRadius": 0.5, "abilities": ["hit"]},
          {"name": "Dummy", "race": "Human", "unitCategory": "CombatUnitMelee", "maxHealth": 100, "damage": 10, "aggroOnRadius": 8, "aggroOffRadius": 12, "sizeRadius": 0.5},
          {"name": "Sweeper", "race": "Human", "unitCategory": "CombatUnitMelee", "maxHealth": 100, "damage": 10, "sizeRadius": 0.5, "abilities": ["sweep"]},
          {"name": "Archer", "race": "Human", "unitCategory": "CombatUnitRanged", "maxHealth": 100, "damage": 10, "sizeRadius": 0.5, "abilities": ["arrow"]},
          {"name": "Caller", "race": "Human", "unitCategory": "CombatUnitRanged", "maxHealth": 100, "damage": 10, "sizeRadius": 0.5, "abilities": ["call"]},
          {"name": "Necromancer", "race": "Human", "unitCategory": "CombatUnitRanged", "maxHealth": 100, "damage": 10, "sizeRadius": 0.5, "abilities": ["raise"]},
          {"name": "Skeleton", "unitCategory": "CombatUnitMelee", "maxHealth": 30, "damage": 5, "sizeRadius": 0.5},
          {"name": "Mage", "race": "Human", "unitCategory": "CombatUnitRanged", "maxHealth": 100, "damage": 10, "sizeRadius": 0.5, "abilities": ["bolt"]}
        ]}
        """;

    /// <summary>
    /// Ranges, cooldowns, cone angle and limits are worked into the tests' timings and positions,
    /// so a change here has to be carried over to them. The damaging abilities multiply the
    /// caster's damage by 1, which makes a plain hit worth 10.
    /// </summary>
    public const string Abilities = """
        {"abilities": [
          {"id": "hit", "type": "Melee", "range": 2, "cooldown": 2, "castTime": 0.5, "aggro": 10,
           "effects": [{"effect": {"targetStats": ["DealDamage"], "operationType": "Multiplicative", "value": 1.0, "effectedCategories": "Common, Building, Worker"}}]},
          {"id": "sweep", "type": "Melee", "impact": "Cone", "range": 4, "aoeRadius": 3, "coneAngle": 90, "cooldown": 1, "aggro": 5,
           "effects": [{"effect": {"targetStats": ["DealDamage"], "operationType": "Multiplicative", "value": 1.0, "effectedCategories": "Common, Building, Worker"}}]},
          {"id": "arrow", "type": "Projectile", "range": 10, "cooldown": 1, "aggro": 5, "projectilePrefab": "Projectile_Arrow",
           "effects": [{"effect": {"targetStats": ["DealDamage"], "operationType": "Multiplicative", "value": 1.0, "effectedCategories": "Common, Building, Worker"}}]},
          {"id": "bolt", "type": "Range", "range": 10, "cooldown": 1, "aggro": 5,
           "effects": [{"effect": {"targetStats": ["DealDamage"], "operationType": "Multiplicative", "value": 1.0, "effectedCategories": "Common, Building, Worker"}}]},
          {"id": "call", "target": "Self", "type": "Summon", "range": 0, "cooldown": 1, "summon": "skeleton", "limit": 2},
          {"id": "raise", "target": "Self", "type": "Summon", "range": 6, "cooldown": 1, "summon": "skeleton", "limit": 3, "summonType": "Necromancy"}
        ]}
        """;

    /// <summary>
    /// The necromancer test looks this effect up by the game's own id constant, so the uid has to
    /// stay equal to it.
    /// </summary>
    public const string StatusEffects = """
        {"effects": [
          {"uid": "summon_sickness", "targetStats": ["SummonSickness"], "application": "ApplyAsStatus", "duration": 30, "effectedCategories": "Common", "stacking": "Refresh"}
        ]}
        """;

    public CombatWorld(int seed = 11)
    {
        // Comes first, so that state left over from an earlier run cannot reach the new engine or
        // its pools.
        ResetStatics();
        Engine = new Bonebrew.Engine.Engine();
        StandardSystems.AddTo(Engine);
        PoolManager.Initialize();
        ProjectileTemplates.Register(Engine.Templates);
        Definitions = DefinitionLoader.Parse(new DefinitionTexts(Roster, Abilities, StatusEffects), [UnitVisualKeys.ArrowProjectile]);
        var root = new SceneObject("LevelController");
        Controller = root.AddComponent<LevelController>();
        Controller.definitions = Definitions;
        // A fixed seed repeats the same random sequence, so a test that fails will fail again in
        // the same way.
        Controller.random = new RandomGenerator((ulong)seed);
        Level = new SceneObject("Level", root.Transform).AddComponent<Level>();
        Level.source = "combat_test_level.json";
        // Place hangs its marker under Level, so Level must be set before, and both markers must
        // be there before SetLevel receives the level.
        Place(LevelObjectKinds.Cauldron, 0);
        Place(LevelObjectKinds.Cauldron, 1);
        Controller.SetLevel(Level);
    }

    public Bonebrew.Engine.Engine Engine { get; }

    public CombatDefinitions Definitions { get; }

    public LevelController Controller { get; }

    public Level Level { get; }

    /// <summary>
    /// A refused unit throws at once with its id and team, instead of surfacing later as a null
    /// reference in the middle of a test.
    /// </summary>
    public Unit Spawn(string id, int team = 0, Vector3 position = default) =>
        Controller.CreateUnit(team, id, position, StrategyManager.Orders.Defend, false, BehaviourType.Unset) ?? throw new InvalidOperationException($"`{id}` for team {team} was refused");

    /// <summary>A unit of kind <typeparamref name="T"/> made by hand (not registered with the level), with a body collider on its team's layer.</summary>
    public T Manual<T>(string id, int team, Vector3 position)
        where T : Unit, new()
    {
        var root = new SceneObject(id).At(position);
        root.Layer = team == 0 ? Unit.PlayerUnitLayer : Unit.EnemyUnitLayer;
        var body = root.AddComponent<CapsuleCollider>();
        // A capsule 2 high centred at y = 1 reaches from 0 to 2, so the body stands on the ground
        // at the unit's position.
        body.Radius = 0.5f;
        body.Height = 2f;
        body.Center = Vector3.UnitY;
        body.IsTrigger = true;
        var unit = root.AddComponent<T>();
        unit.definitions = Definitions;
        unit.levelController = Controller;
        // Called after the definitions and the controller are assigned, so that both are in place
        // while the unit sets itself up.
        unit.Setup(Controller.GetTeam(team), Definitions.units.GetUnitData(id), StrategyManager.Orders.Defend);
        return unit;
    }

    /// <summary>Advances one frame of <paramref name="deltaTime"/> seconds: the engine (physics, projectiles), then the level's units.</summary>
    public void Step(float deltaTime = 0.02f)
    {
        Engine.Tick(deltaTime);
        Controller.GameUpdate(deltaTime);
    }

    public void Dispose()
    {
        // The engine goes first, while the static state it was built on still exists; the statics
        // are cleared after it for the next world.
        Engine.Dispose();
        ResetStatics();
    }

    private void Place(string kind, int team)
    {
        var placed = new SceneObject(kind, Level.Transform);
        var marker = placed.AddComponent<LevelObject>();
        // The name must match an enum member exactly, including case, or Parse throws.
        marker.kind = Enum.Parse<LevelObjectKind>(kind);
        marker.team = team;
    }

    private static void ResetStatics()
    {
        GameTime.ResetForNewRun();
        VantorManager.ResetForNewRun();
        PoolManager.Clear();
    }
}
