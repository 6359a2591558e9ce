/*
 * Gives the economy tests a small playable level that they advance by hand. The constructor resets
 * the static game state, registers templates, builds the level from generated JSON and hands it to
 * the controller. A test then calls Start or StartWithShop once and moves time on with Frame,
 * Seconds or Until. Clock, pools, inventories and events are static and shared by the whole
 * process, so worlds must not overlap, and Dispose has to run before another is built.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.Economy;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.UI.Hud;
using Bonebrew.Game.Units;
using Bonebrew.Game.Units.Visuals;
using Bonebrew.Game.Util;
using Bonebrew.Game.World;
using VantorSpace;

namespace Bonebrew.Game.Tests.Economy;

/// <summary>
/// A headless level for the economy: both cauldrons (the player's with its gold income), the
/// player's summoning circle, a player formation area whose size the test sets, optional player
/// mines, and the HUD's shop on a canvas. Each frame ticks the engine (the shop's cooldowns), then
/// the level clock and the level controller (units and generators), all with a hand-set step.
/// </summary>
internal sealed class EconomyWorld : IDisposable
{
    /// <summary>
    /// Fifty frames make one second of level time.
    /// </summary>
    public const float Dt = 0.02f;

    /// <summary>
    /// Both circle positions go into the level file and are also what tests measure spawn distances
    /// from, so the two uses cannot drift apart.
    /// </summary>
    public static readonly Vector3 CirclePosition = new(0, 0, 10);

    public static readonly Vector3 EnemyCirclePosition = new(0, 0, 90);

    /// <summary>
    /// Tests refer to these units by lower-case id, such as "pikeman", and their arithmetic rests
    /// on the costs: two pikemen at 40 each take 200 gold down to 120. Changing a cost or cooldown
    /// here changes expected values elsewhere.
    /// </summary>
    private const string Roster = """
        {"player": "pikeman", "units": [
          {"name": "Pikeman", "unitCategory": "CombatUnitMelee", "type": "Pikeman", "maxHealth": 100, "movementSpeed": 5, "sizeRadius": 0.5, "recruitCost": 40, "recruitCooldown": 10},
          {"name": "Archer", "unitCategory": "CombatUnitRanged", "type": "Archer", "maxHealth": 80, "movementSpeed": 5, "sizeRadius": 0.5, "recruitCost": 50, "recruitCooldown": 7},
          {"name": "Shieldsman", "unitCategory": "CombatUnitMelee", "type": "Shield", "maxHealth": 150, "movementSpeed": 4, "sizeRadius": 0.5, "recruitCost": 40, "recruitCooldown": 8},
          {"name": "Berserker", "unitCategory": "CombatUnitMelee", "maxHealth": 120, "movementSpeed": 5, "sizeRadius": 0.5, "recruitCost": 80, "recruitCooldown": 10},
          {"name": "Player_Cauldron", "unitCategory": "Building", "type": "Cauldron", "maxHealth": 1000},
          {"name": "Enemy_Cauldron", "unitCategory": "Building", "type": "Cauldron", "maxHealth": 1000},
          {"name": "Miner", "unitCategory": "Worker", "type": "Miner", "behaviourType": "Miner", "maxHealth": 50, "movementSpeed": 5, "sizeRadius": 0.4, "recruitCost": 30, "recruitCooldown": 5}
        ]}
        """;

    private const string Abilities = """{"abilities": []}""";

    private const string StatusEffects = """
        {"effects": [
          {"uid": "summon_sickness", "targetStats": ["SummonSickness"], "application": "ApplyAsStatus", "duration": 10, "effectedCategories": "Common", "stacking": "Refresh"},
          {"uid": "stun", "targetStats": ["Stun"], "application": "ApplyAsStatus", "duration": 1, "effectedCategories": "Common, Worker", "stacking": "Refresh"}
        ]}
        """;

    /// <summary>
    /// Dequeue events counted by unit id since construction. An id without an entry has not been
    /// dequeued.
    /// </summary>
    private readonly Dictionary<string, int> _dequeued = [];

    /// <summary>
    /// The order matters: static state is cleared before the engine exists, templates are
    /// registered before the level that names them is validated and built, and the controller
    /// receives its definitions before the level. The economy is not running yet when this returns;
    /// that takes Start.
    /// </summary>
    public EconomyWorld(int formationPositions = 20, int mines = 0, int slotsPerMine = 6)
    {
        // These are statics, so a clock, inventory or pool left by an earlier test would otherwise
        // leak into this world.
        GameTime.ResetForNewRun();
        VantorManager.ResetForNewRun();
        PoolManager.Clear();
        Engine = new Bonebrew.Engine.Engine();
        // Script already exists here, because property initializers run before the constructor
        // body.
        StandardSystems.AddTo(Engine, Script);
        PoolManager.Initialize();
        UnitVisuals.Register(Engine.Templates);
        HudTemplates.Register(Engine.Templates);
        Definitions = DefinitionLoader.Parse(new DefinitionTexts(Roster, Abilities, StatusEffects), []);

        var root = new SceneObject("GameCore");
        Strategy = root.AddComponent<StrategyManager>();
        Controller = root.AddComponent<LevelController>();
        Controller.definitions = Definitions;
        // A fixed seed makes random choices repeat from run to run.
        Controller.random = new RandomGenerator(5);
        Economy = root.AddComponent<LevelEconomy>();
        Spawner = root.AddComponent<LevelUnitSpawner>();
        // The level is a small level file, loaded the way the game loads its levels: the shipped
        // templates, the kinds and settings read and checked by the level loader.
        LevelTemplates.Register(Engine.Templates);
        var objects = new List<string>
        {
            Entry("Cauldron", "Cauldron_Player", 0, Vector3.Zero),
            Entry("Cauldron", "Cauldron_Enemy", 1, new Vector3(0, 0, 100)),
            Entry("SummoningCircle", "SummoningCircle", 0, CirclePosition),
            Entry("SummoningCircle", "SummoningCircle_Enemy", 1, EnemyCirclePosition),
            Entry("UnitArea", "UnitArea", 0, new Vector3(0, 0, 20)),
        };
        for (var i = 0; i < mines; i++)
        {
            // Mines stand in a row 8 apart at z = 5, so three of them have x = 5, 13 and 21. All
            // belong to team 0; a test that needs an enemy mine has to add it itself.
            objects.Add(Entry("Mine", "Mine", 0, new Vector3(5 + (i * 8), 0, 5), $$"""{"slots": {{slotsPerMine}}}"""));
        }

        const string source = "levels/economy_test_level.json";
        // The ten generated rows of four cells must agree with the stated depth of 10 and width of
        // 4. In this raw string single braces are JSON and double braces insert values.
        var file = LevelFile.Parse(source, $$"""{"width": 4, "depth": 10, "rows": [{{string.Join(", ", Enumerable.Repeat("\"####\"", 10))}}], "objects": [{{string.Join(", ", objects)}}]}""");
        file.Validate(source, Engine.Templates);
        var template = new LevelLoader(new AssetLoader(AppContext.BaseDirectory, Engine.Templates), Engine.Templates).BuildTemplate(source, file);
        Level = template.Instantiate(root.Transform).GetComponent<Level>()!;
        var sites = Level.BindSites();
        CauldronIncome = sites.Last(LevelObjectKind.Cauldron, 0)!.GetComponent<ResourceGenerator>()!;
        // The level's area site carries the test component, whose size is set before the
        // controller receives the level.
        Area = sites.Last(LevelObjectKind.UnitArea, 0)!.SceneObject.AddComponent<TestArea>();
        Area.positions = formationPositions;

        Controller.SetLevel(Level);
        // The event is static, so Dispose must take this handler off again, or the finished world
        // would stay reachable and go on counting.
        GameEvents.OnDequeueUnit += CountDequeue;
    }

    public Bonebrew.Engine.Engine Engine { get; }

    public Bonebrew.Engine.Input.ScriptedInputSource Script { get; } = new();

    public CombatDefinitions Definitions { get; }

    public StrategyManager Strategy { get; }

    public LevelController Controller { get; }

    public LevelEconomy Economy { get; }

    public LevelUnitSpawner Spawner { get; }

    /// <summary>The level this world plays.</summary>
    public LevelState State => Controller.State;

    public Level Level { get; }

    public ResourceGenerator CauldronIncome { get; }

    public TestArea Area { get; }

    /// <summary>
    /// Null until StartWithShop has built the HUD; plain Start leaves it so.
    /// </summary>
    public UIUnitShop? Shop { get; private set; }

    /// <summary>
    /// Reads the shared inventory of team 0, not something held by one world.
    /// </summary>
    public static int Gold => InstanceInventory.GetResourceCount(0, LootElement.Type.Gold);

    /// <summary>Builds the HUD's shop offering <paramref name="shopList"/>, then starts the economy with <paramref name="startingGold"/>.</summary>
    public UIUnitShop StartWithShop(int startingGold, params string[] shopList)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>().RectTransform.Stretch();
        var hud = Engine.Templates.Instantiate(HudTemplates.EconomyHud, canvas.Transform);
        Shop = hud.GetComponent<UIUnitShop>()!;
        // The offer is in place before Start, so the economy is set up with the shop already
        // knowing its units.
        Shop.shopList = shopList;
        Start(startingGold);
        return Shop;
    }

    /// <summary>Starts the level's economy: circles, mines, inventories with <paramref name="startingGold"/>, the chosen mines.</summary>
    public void Start(int startingGold, int mines = 2) =>
        Economy.SetUp(Level, new ScenarioData { startingGold = startingGold, mines = mines });

    /// <summary>
    /// Throws both when no shop was built and when the shop does not offer the unit, so a test
    /// fails here with a clear message and not later on a null.
    /// </summary>
    public UIUnitShopButton Button(string unitId) =>
        Shop?.GetButtonByUnitId(unitId) ?? throw new InvalidOperationException($"the shop has no `{unitId}` button");

    /// <summary>
    /// Counts what is in the controller's list right now, so units still waiting in a queue are not
    /// included. A unit without data matches no id.
    /// </summary>
    public int PlayerUnits(string unitId)
    {
        var count = 0;
        foreach (var unit in Controller.Units)
        {
            if (unit.GetTeamId() == 0 && unit.Data?.ToId() == unitId)
            {
                count++;
            }
        }

        return count;
    }

    public int Dequeued(string unitId) => _dequeued.GetValueOrDefault(unitId);

    public void Frame()
    {
        // The engine steps even when the level clock is stopped, so a test can freeze the level
        // while engine systems run on.
        Engine.Step(1, Dt);
        // As the scene core's dispatch: nothing of the level moves while the level clock stands still.
        if (GameTime.ProgressTime(Dt))
        {
            Economy.GameUpdate(Dt);
            Controller.GameUpdate(Dt);
        }
    }

    public void Seconds(float seconds)
    {
        // Rounding guards against a float quotient just under a whole number, which a plain cast
        // would cut by one frame. Three seconds give 3 / 0.02 = 150 frames.
        for (var i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// Tests the condition before each frame and once more after the last, so a condition that
    /// already holds costs no frame and one met by the final frame still counts.
    /// </summary>
    public bool Until(Func<bool> condition, float maxSeconds)
    {
        for (var i = 0; i < (int)(maxSeconds / Dt); i++)
        {
            if (condition())
            {
                return true;
            }

            Frame();
        }

        return condition();
    }

    public void Dispose()
    {
        // Unhooked before the engine is torn down, so nothing raised during that is counted. The
        // static state is reset last, for the next test.
        GameEvents.OnDequeueUnit -= CountDequeue;
        Engine.Dispose();
        GameTime.ResetForNewRun();
        VantorManager.ResetForNewRun();
        PoolManager.Clear();
    }

    private void CountDequeue(string id) => _dequeued[id] = _dequeued.GetValueOrDefault(id) + 1;

    /// <summary>
    /// Invariant culture keeps the decimal point in the coordinates; a comma from the local culture
    /// would break the JSON. The settings text is inserted as it is, so it must itself be a JSON
    /// object.
    /// </summary>
    private static string Entry(string kind, string template, int team, Vector3 position, string settings = "{}") =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $$"""{"kind": "{{kind}}", "template": "{{template}}", "team": {{team}}, "position": [{{position.X}}, {{position.Y}}, {{position.Z}}], "settings": {{settings}}}""");

    /// <summary>A player formation area with a set number of positions.</summary>
    internal sealed class TestArea : Component, IUnitArea
    {
        public int positions;

        public int Team => 0;

        public int PositionCount => positions;
    }
}
