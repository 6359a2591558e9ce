/*
 * Builds a small level in code for tests of AI units: three JSON texts become the definitions,
 * markers are placed under a Level, and the controller then receives that level. Tests add units
 * with Spawn and move time on with Frame, on which Frames, Seconds and Until are built. GameTime,
 * VantorManager and PoolManager hold static state that is reset both on construction and on
 * disposal, so two worlds must not be alive at the same time.
 */
using System.Numerics;
using System.Text.Json;
using Bonebrew.Engine;
using Bonebrew.Game.Ai;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;
using Bonebrew.Game.Util;
using VantorSpace;

namespace Bonebrew.Game.Tests.Ai;

/// <summary>
/// A headless level for AI units: both cauldrons (the player's at z 0, the enemy's at z 100), the
/// three territories along z (player 0–40, neutral 40–80, enemy 80–120), and a small roster.
/// Frames advance the engine (the agents walk in its fixed step) and then the level controller.
/// </summary>
internal sealed class AiWorld : IDisposable
{
    /// <summary>
    /// Fifty frames to the second; Seconds and Until convert their arguments with it.
    /// </summary>
    public const float Dt = 0.02f;

    public static readonly Vector3 PlayerBase = new(0, 0, 0);
    public static readonly Vector3 EnemyBase = new(0, 0, 100);

    /// <summary>
    /// Soldier and Post differ in that Post is a Guard and sets no aggro radii. The ability name
    /// `hit` has to match the id in Abilities.
    /// </summary>
    private const string Roster = """
        {"player": "soldier", "units": [
          {"name": "Soldier", "race": "Human", "unitCategory": "CombatUnitMelee", "maxHealth": 100, "damage": 10, "movementSpeed": 5, "aggroOnRadius": 6, "aggroOffRadius": 10, "sizeRadius": 0.5, "abilities": ["hit"]},
          {"name": "Post", "race": "Human", "unitCategory": "CombatUnitMelee", "maxHealth": 100, "damage": 10, "movementSpeed": 5, "sizeRadius": 0.5, "behaviourType": "Guard", "abilities": ["hit"]},
          {"name": "Miner", "unitCategory": "Worker", "type": "Miner", "behaviourType": "Miner", "maxHealth": 50, "movementSpeed": 5, "sizeRadius": 0.4}
        ]}
        """;

    private const string Abilities = """
        {"abilities": [
          {"id": "hit", "type": "Melee", "range": 2, "cooldown": 1, "castTime": 0.1, "aggro": 10,
           "effects": [{"effect": {"targetStats": ["DealDamage"], "operationType": "Multiplicative", "value": 1.0, "effectedCategories": "Common, Building, Worker"}}]}
        ]}
        """;

    /// <summary>
    /// Stun looks up the `stun` uid and replaces its duration.
    /// </summary>
    private const string StatusEffects = """
        {"effects": [
          {"uid": "summon_sickness", "targetStats": ["SummonSickness"], "application": "ApplyAsStatus", "duration": 10, "effectedCategories": "Common", "stacking": "Refresh"},
          {"uid": "stun", "targetStats": ["Stun"], "application": "ApplyAsStatus", "duration": 1, "effectedCategories": "Common, Worker", "stacking": "Refresh"}
        ]}
        """;

    public AiWorld(bool territories = true)
    {
        // Clears what an earlier test left behind, before anything here is built on it.
        GameTime.ResetForNewRun();
        VantorManager.ResetForNewRun();
        PoolManager.Clear();
        Engine = new Bonebrew.Engine.Engine();
        StandardSystems.AddTo(Engine);
        PoolManager.Initialize();
        Definitions = DefinitionLoader.Parse(new DefinitionTexts(Roster, Abilities, StatusEffects), []);
        var root = new SceneObject("LevelController");
        Controller = root.AddComponent<LevelController>();
        Controller.definitions = Definitions;
        // A fixed seed keeps random choices the same from run to run.
        Controller.random = new RandomGenerator(11);
        Level = new SceneObject("Level", root.Transform).AddComponent<Level>();
        Level.source = "ai_test_level.json";
        Place(LevelObjectKinds.Cauldron, 0, PlayerBase);
        Place(LevelObjectKinds.Cauldron, 1, EnemyBase);
        if (territories)
        {
            PlaceTerritory("Player", new Vector3(0, 0, 20));
            PlaceTerritory("Neutral", new Vector3(0, 0, 60));
            PlaceTerritory("Enemy", new Vector3(0, 0, 100));
        }

        // Comes last, when the definitions, the random source and the markers are in place, so the
        // controller is handed a complete level.
        Controller.SetLevel(Level);
    }

    public Bonebrew.Engine.Engine Engine { get; }

    public CombatDefinitions Definitions { get; }

    public LevelController Controller { get; }

    public Level Level { get; }

    /// <summary>
    /// Distance on the ground: height is ignored, so units at different Y still compare by X and Z.
    /// </summary>
    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// A refused unit throws here, naming its id, instead of surfacing later as a null in the test.
    /// </summary>
    public AIUnit Spawn(string id, int team, Vector3 position, StrategyManager.Orders orders = StrategyManager.Orders.Attack) =>
        (AIUnit)(Controller.CreateUnit(team, id, position, orders, false, BehaviourType.Unset) ?? throw new InvalidOperationException($"`{id}` refused"));

    public void Frame()
    {
        Engine.Step(1, Dt);
        Controller.GameUpdate(Dt);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// Rounds instead of cutting off, so that float error in the division cannot lose a frame; 1
    /// second is 50 frames.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>Runs frames until the condition holds or the limit passes; whether it held.</summary>
    public bool Until(Func<bool> condition, float maxSeconds)
    {
        for (var i = 0; i < (int)(maxSeconds / Dt); i++)
        {
            // Tested before the frame, so a condition that already holds costs no time.
            if (condition())
            {
                return true;
            }

            Frame();
        }

        // The last frame may have fulfilled the condition, so it is tested once more.
        return condition();
    }

    public void Stun(Unit unit, float seconds)
    {
        var stun = Definitions.statusEffects.Search("stun");
        // Overrides the 1 second from the JSON before the effect is applied, so each call must
        // bring its own length.
        stun.duration = seconds;
        unit.ApplyStatusEffect(stun);
    }

    public void Dispose()
    {
        Engine.Dispose();
        GameTime.ResetForNewRun();
        VantorManager.ResetForNewRun();
        PoolManager.Clear();
    }

    private SceneObject Place(string kind, int team, Vector3 position)
    {
        var placed = new SceneObject(kind, Level.Transform);
        placed.Transform.Position = position;
        var marker = placed.AddComponent<LevelObject>();
        // The kind is both the object's name and the enum member's name; a string without a
        // matching member throws.
        marker.kind = Enum.Parse<LevelObjectKind>(kind);
        marker.team = team;
        return placed;
    }

    /// <summary>
    /// The size is 40 deep along z around the centre, so centres at 20, 60 and 100 make zones that
    /// touch without overlapping. The side is given by the territory setting, and the team is
    /// passed as -1.
    /// </summary>
    private void PlaceTerritory(string territory, Vector3 centre)
    {
        var marker = Place(LevelObjectKinds.Territory, -1, centre).GetComponent<LevelObject>()!;
        using var document = JsonDocument.Parse($$"""{"territory": "{{territory}}", "size": [60, 10, 40]}""");
        marker.settings = [];
        foreach (var property in document.RootElement.EnumerateObject())
        {
            // The elements read from the document's memory, which is released when this method
            // ends; without Clone a later read of the settings would throw.
            marker.settings[property.Name] = property.Value.Clone();
        }
    }
}
