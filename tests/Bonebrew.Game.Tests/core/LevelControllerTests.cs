/*
 * Exercises the level controller in a small `UnitWorld` instead of a whole game. Tests place
 * mines, towers and areas, call `SetLevel` so the controller takes them in, and call `SetMines`
 * where generators matter. They then create units, raise queue events or call `GameUpdate` by
 * hand, so time moves only as far as a test says. Summon limits, update order, unit removal, mine
 * selection, multipliers and unit construction are checked through the controller's public
 * results.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Tests.Units;
using Bonebrew.Game.Units;
using VantorSpace;

namespace Bonebrew.Game.Tests.Core;

public sealed class LevelControllerTests
{
    /// <summary>
    /// Living and queued fighters together must stay below the number of positions. With 4
    /// positions, 3 living and 1 queued fill them and a grunt is refused, while 2 and 1 leave room.
    /// Skeletons are outside the limit: one is allowed when the formation is full, and the one
    /// spawned in every case takes no position, or the row with 3 living and 0 queued would be
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 1, "grunt", false)]
    [InlineData(4, 3, 1, "skeleton", true)]
    [InlineData(4, 3, 0, "grunt", true)]
    [InlineData(4, 2, 1, "archer", true)]
    [InlineData(4, 4, 0, "archer", false)]
    [InlineData(0, 0, 0, "grunt", false)]
    public void PlayerFightersAreBoundByTheFormationPositions(int positions, int living, int queued, string id, bool allowed)
    {
        using var world = new UnitWorld();
        var area = world.Area.AddComponent<TestArea>();
        // A high limit during setup keeps the spawns below from being refused; the limit under
        // test is set once they exist.
        area.positions = 100;
        world.SetLevel();
        for (var i = 0; i < living; i++)
        {
            world.Spawn("grunt");
        }

        world.Spawn("skeleton");
        for (var i = 0; i < queued; i++)
        {
            GameEvents.RaiseQueueUnit("archer");
        }

        area.positions = positions;

        Assert.True(allowed == world.Controller.CanSummonUnit(0, id), $"{positions} positions, {living} living fighters, {queued} queued: `{id}` allowed should be {allowed}");
        // `CreateUnit` applies the same rule and returns null on refusal. It is asked second
        // because a success adds a fighter and would change the first answer.
        Assert.True(allowed == (world.Controller.CreateUnit(0, id, Vector3.Zero, StrategyManager.Orders.Defend, false, BehaviourType.Unset) != null));
    }

    [Fact]
    public void DeadFightersCountUntilTheyAreRemovedAndTheEnemyIsNeverRefused()
    {
        using var world = new UnitWorld();
        world.Area.AddComponent<TestArea>().positions = 1;
        var fighter = world.Spawn("grunt");
        // The killed fighter still fills the only position until the next `GameUpdate` removes it.
        fighter.ForceKill();

        Assert.False(world.Controller.CanSummonUnit(0, "grunt"));
        world.Controller.GameUpdate(0.02f);
        Assert.True(world.Controller.CanSummonUnit(0, "grunt"));
        // Team 1 is asked while the limit is still 1, which binds only the player's side.
        Assert.True(world.Controller.CanSummonUnit(1, "grunt"));
    }

    /// <summary>
    /// Two player mines of 2 slots give 4, and the enemy mine's 5 do not count. So 3 living and 1
    /// queued are refused, 3 and 0 or 2 and 1 are allowed, and 4 living alone are refused.
    /// </summary>
    [Theory]
    [InlineData(3, 1, false)]
    [InlineData(3, 0, true)]
    [InlineData(2, 1, true)]
    [InlineData(4, 0, false)]
    public void MinersNeedAFreeMineSlotForEveryLivingAndQueuedMiner(int living, int queued, bool allowed)
    {
        using var world = new UnitWorld();
        world.Place(LevelObjectKinds.Mine, 0).AddComponent<TestGenerator>().slots = 2;
        world.Place(LevelObjectKinds.Mine, 0).AddComponent<TestGenerator>().slots = 2;
        world.Place(LevelObjectKinds.Mine, 1).AddComponent<TestGenerator>().slots = 5;
        world.Place(LevelObjectKinds.Cauldron, 0).AddComponent<TestGenerator>().cauldron = true;
        world.SetLevel();
        // Asking for 5 when the player has two mines simply takes both.
        world.Controller.SetMines(5);
        for (var i = 0; i < living; i++)
        {
            // These miners belong to team 1 yet use up the slots that team 0 is asked about below;
            // otherwise the first row would be allowed.
            world.Controller.CreateUnit(1, "miner", Vector3.Zero, StrategyManager.Orders.Defend, false, BehaviourType.Unset);
        }

        for (var i = 0; i < queued; i++)
        {
            GameEvents.RaiseQueueUnit("miner");
        }

        Assert.True(allowed == world.Controller.CanSummonUnit(0, "miner"), $"two mines of 2 slots, {living} living miners, {queued} queued: allowed should be {allowed}");
        Assert.True(world.Controller.CanSummonUnit(0, "follower") == false, "no cauldron tower: no follower slots");
    }

    [Fact]
    public void QueueCountsFollowTheHubAndMayGoBelowZero()
    {
        using var world = new UnitWorld();
        // A dequeue without a matching queue creates an entry at -1; it is neither ignored nor
        // raised to zero.
        GameEvents.RaiseDequeueUnit("never_queued");
        GameEvents.RaiseQueueUnit("grunt");
        GameEvents.RaiseQueueUnit("grunt");

        Assert.Equal(-1, world.Controller.Queue["never_queued"]);
        Assert.Equal(2, world.Controller.Queue["grunt"]);
        // Switching the controller's object off stops it from listening, while the counts it
        // already holds are kept.
        world.Controller.SceneObject.SetActive(false);
        GameEvents.RaiseQueueUnit("grunt");
        Assert.Equal(2, world.Controller.Queue["grunt"]);
    }

    /// <summary>
    /// Each participant writes its name to one shared list as it is updated, so the list's order is
    /// the dispatch order.
    /// </summary>
    [Fact]
    public void OneDispatchAdvancesUnitsThenGeneratorsThenStandingTowersThenTheChecker()
    {
        using var world = new UnitWorld();
        var log = new List<string>();
        var mine = world.Place(LevelObjectKinds.Mine, 0).AddComponent<TestGenerator>();
        mine.log = log;
        mine.name = "mine";
        var income = world.Place(LevelObjectKinds.Cauldron, 0).AddComponent<TestGenerator>();
        income.cauldron = true;
        income.log = log;
        income.name = "income";
        var standing = world.Place(LevelObjectKinds.Tower, 1).AddComponent<TestTower>();
        standing.log = log;
        standing.name = "tower";
        var fallen = world.Place(LevelObjectKinds.Tower, 1).AddComponent<TestTower>();
        fallen.log = log;
        fallen.name = "fallen";
        // A tower that is not alive must be missing from the log, although it is placed and
        // initialised like the standing one.
        fallen.alive = false;
        world.Controller.combatChecker = new Recorder(log, "checker");
        // Comes after all placing, so that the generators and towers above are taken in, and
        // before `SetMines`, which chooses among them.
        world.SetLevel();
        world.Controller.SetMines(1);
        var unit = world.Spawn("grunt");
        // A unit has no log of its own, so its turn shows through a health change. The effect's
        // tick time of 0.01 is shorter than the 0.02 s update, so the damage falls due within this
        // one dispatch.
        unit.onHealthChanged += _ => log.Add("unit");
        world.Controller.Units[0].ApplyEffects([UnitWorld.Status(EffectType.DealDamage, 1, tickTime: 0.01f)]);

        world.Controller.GameUpdate(0.02f);

        Assert.Equal(["unit", "mine", "income", "tower", "checker"], log);
        // Counts both towers together: two initialisations for two towers, the fallen one
        // included.
        Assert.Equal(2, standing.inits + fallen.inits);
    }

    [Fact]
    public void AKilledUnitStaysForTheRestOfTheDispatchAndAUnitMadeDuringItRunsAtOnce()
    {
        using var world = new UnitWorld();
        var first = world.Spawn("grunt");
        var second = world.Spawn("grunt");
        Unit? made = null;
        var madeTicks = 0;
        first.onHealthChanged += _ =>
        {
            // Without this guard every health change of the first unit would spawn another one.
            if (made == null)
            {
                made = world.Spawn("grunt");
                made.ApplyEffects([UnitWorld.Status(EffectType.DealDamage, 1, tickTime: 0.01f)]);
                made.onHealthChanged += _ => madeTicks++;
            }
        };
        first.ApplyEffects([UnitWorld.Status(EffectType.DealDamage, 1, tickTime: 0.01f)]);
        second.ForceKill();

        world.Controller.GameUpdate(0.02f);
        // One tick shows that the unit made in the middle of the dispatch was updated in that same
        // dispatch, not the next.
        Assert.Equal(1, madeTicks);
        Assert.DoesNotContain(second, world.Controller.Units);

        // Killing outside a dispatch leaves the unit in the list; the removal happens in the
        // following `GameUpdate`.
        first.ForceKill();
        Assert.Contains(first, world.Controller.Units);
        world.Controller.GameUpdate(0.02f);
        Assert.DoesNotContain(first, world.Controller.Units);
    }

    [Fact]
    public void SetMinesTakesTheFirstPlayerMinesAndAlwaysTheCauldronIncome()
    {
        using var world = new UnitWorld();
        var a = world.Place(LevelObjectKinds.Mine, 0).AddComponent<TestGenerator>();
        var b = world.Place(LevelObjectKinds.Mine, 0).AddComponent<TestGenerator>();
        var income = world.Place(LevelObjectKinds.Cauldron, 0).AddComponent<TestGenerator>();
        income.cauldron = true;
        world.SetLevel();

        world.Controller.SetMines(0);
        // The cauldron's income is not counted among the mines, so it stays in the list even when
        // zero mines are asked for.
        Assert.Equal([income], world.Controller.ResourceGenerators);
        Assert.False(a.SceneObject.ActiveSelf || b.SceneObject.ActiveSelf, "SetMines(0) leaves every player mine off");

        // A second call rebuilds the list instead of adding to it, and switches the first placed
        // mine back on.
        world.Controller.SetMines(1);
        Assert.Equal([a, income], world.Controller.ResourceGenerators);
        Assert.True(a.SceneObject.ActiveSelf && !b.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The world has cauldrons but no generator marked as cauldron income, which `SetMines`
    /// requires. The error must carry the level's file name so that the faulty content can be
    /// found.
    /// </summary>
    [Fact]
    public void SetMinesWithoutTheCauldronIncomeNamesTheLevel()
    {
        using var world = new UnitWorld();
        world.SetLevel();

        var error = Assert.Throws<InvalidOperationException>(() => world.Controller.SetMines(1));
        Assert.Contains("test_level.json", error.Message);
    }

    /// <summary>
    /// The delay must be exceeded, not just reached: a clock of 10 with a delay of 10 gives 1, and
    /// 10.01 gives 1.5. A delay of 0 still gives 1 at clock 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 10, 1f)]
    [InlineData(10.01f, 10, 1.5f)]
    [InlineData(0f, 0, 1f)]
    public void GoldMultiplierStartsStrictlyAfterItsDelay(float clock, int delay, float expected)
    {
        using var world = new UnitWorld();
        VantorManager.remoteConfig.gold_multiplier_delay = delay;
        VantorManager.remoteConfig.gold_multiplier = 1.5f;
        VantorManager.remoteConfig.cooldown_multiplier_delay = delay;
        VantorManager.remoteConfig.cooldown_multiplier = 1.5f;
        // Time advances only while the clock is open, so the 10.01 row relies on the world having
        // left it open.
        GameTime.ProgressTime(clock);

        Assert.True(expected == world.Controller.GetGoldMultiplier(), $"clock {clock}, delay {delay}: {world.Controller.GetGoldMultiplier()}");
        Assert.Equal(expected, world.Controller.GetCooldownMultiplier());
    }

    [Fact]
    public void AnUnknownUnitIdIsAnErrorNamingIt()
    {
        using var world = new UnitWorld();
        world.SetLevel();

        // An unknown id throws, unlike a refused summon, which returns null, so callers can tell
        // bad content from a full formation.
        var error = Assert.Throws<KeyNotFoundException>(() => world.Controller.CreateUnit(1, "dragon", Vector3.Zero, StrategyManager.Orders.Attack, false, BehaviourType.Unset));
        Assert.Contains("`dragon`", error.Message);
    }

    /// <summary>
    /// With just the player's cauldron present, `SetLevel` does not throw but registers no towers,
    /// not even the one placed here. The gap surfaces later, when a team is asked for.
    /// </summary>
    [Fact]
    public void ALevelWithoutBothCauldronsGetsNoTeamsOrTowers()
    {
        using var world = new UnitWorld(withCauldrons: false);
        world.Place(LevelObjectKinds.Cauldron, 0);
        world.Place(LevelObjectKinds.Tower, 1).AddComponent<TestTower>();
        world.SetLevel();

        Assert.Empty(world.Controller.Towers);
        Assert.Throws<InvalidOperationException>(() => world.Controller.GetTeam(0));
    }

    /// <summary>
    /// The archer is given a registered visual and the grunt none, so one world covers both the
    /// template path and the placeholder path.
    /// </summary>
    [Fact]
    public void CreateUnitBuildsFromTemplatesOrAPlaceholderAndRegisters()
    {
        using var world = new UnitWorld();
        world.Definitions.units.unitDefaultPrefab = "Unit_Test";
        world.Definitions.units.statusPrefab = "Status_Test";
        world.Definitions.units.GetUnitData("archer").prefab = "Visual_Test";
        world.Engine.Templates.Register("Unit_Test", static root => root.AddComponent<Unit>());
        // The offset of 0.5 marks the visual, letting the check below tell that the template was
        // really applied and not just an object of that name created.
        world.Engine.Templates.Register("Visual_Test", static root => root.Transform.LocalPosition = new Vector3(0, 0.5f, 0));
        world.Engine.Templates.Register("Status_Test", static root => root.AddComponent<UnitStatusDisplay>());
        var created = new List<Unit>();
        void OnCreated(Unit u) => created.Add(u);
        // The event is static, so the handler is removed in the `finally`; left in place, it would
        // go on collecting units from later tests.
        GameEvents.OnUnitCreated += OnCreated;
        try
        {
            var archer = world.Spawn("archer", position: new Vector3(2, 0, 3));
            var grunt = world.Controller.CreateUnit(1, "grunt", Vector3.One, StrategyManager.Orders.Attack, true, BehaviourType.Guard)!;

            Assert.Equal([archer, grunt], created);
            // New units become children of the controller's transform.
            Assert.Same(world.Controller.Transform, archer.Transform.Parent);
            Assert.NotNull(archer.SceneObject.Transform.Children.FirstOrDefault(c => c.SceneObject.Name == "Visual_Test" && c.LocalPosition.Y == 0.5f));
            Assert.NotNull(archer.GetComponentInChildren<UnitStatusDisplay>());
            Assert.Null(grunt.GetComponentInChildren<UnitStatusDisplay>());
            Assert.NotNull(grunt.SceneObject.Transform.Children.FirstOrDefault(c => c.SceneObject.Name == "Body (placeholder)"));
            Assert.Equal(BehaviourType.Guard, grunt.behaviourType);
            Assert.True(grunt.instantSetup);
            Assert.Equal(StrategyManager.Orders.Attack, grunt.Orders);
            Assert.Equal(40, archer.Health);
        }
        finally
        {
            GameEvents.OnUnitCreated -= OnCreated;
        }
    }

    /// <summary>
    /// Takes the combat checker's place and only logs its turn, so its position in the update order
    /// can be seen.
    /// </summary>
    private sealed class Recorder(List<string> log, string name) : IUpdatable
    {
        public void GameUpdate(float deltaTime) => log.Add(name);
    }
}
