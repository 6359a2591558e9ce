using Bonebrew.Game.Ads;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Strategy;

/// <summary>
/// Plays one level's scenario: selects it by level index (repeating the remote list once the
/// catalogue is exhausted), spawns the player's starting army and applies the team-wide effects at
/// creation, then spawns each enemy wave when the level clock has passed its time, adds overtime
/// waves after the duration, and answers an invasion with the scenario's defenders.
/// </summary>
public sealed class ScenarioPlayer : IUpdatable
{
    /// <summary>
    /// The most overtime waves one level gets. The count comes from a remote value divided by the
    /// interval, so a mistyped value would otherwise queue tens of thousands of waves.
    /// </summary>
    public const int MaxOvertimeWaves = 40;

    private readonly ScenarioDatabase _config;
    private readonly ScenarioData _selected;
    private readonly IUnitSpawner _spawner;
    private readonly ScenarioSites _sites;
    private readonly ITeamEffects? _teamEffects;
    private readonly RemoteGameConfig _tuning;
    private readonly List<ScenarioData.Wave> _waves = [];
    private int _waveIndex;
    private float _defenceCooldown;

    /// <summary>
    /// Selects the scenario of level index <paramref name="scenario"/> in <paramref name="config"/>
    /// and prepares it: waves with overtime, the starting army (spawned instantly through
    /// <paramref name="spawner"/> at the sites of <paramref name="sites"/>), the team-wide effects
    /// (through <paramref name="teamEffects"/>), and the shop roster unlocked in the player record.
    /// Tuning comes from <paramref name="tuning"/>, the current level's when not given.
    /// </summary>
    public ScenarioPlayer(ScenarioDatabase config, int scenario, IUnitSpawner spawner, ScenarioSites sites, ITeamEffects? teamEffects = null, RemoteGameConfig? tuning = null)
    {
        _tuning = tuning ?? LevelState.Current.Tuning;
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(spawner);
        ArgumentNullException.ThrowIfNull(sites);
        _config = config;
        _spawner = spawner;
        _sites = sites;
        _teamEffects = teamEffects;
        _selected = SelectLevel(scenario);
        InitScenario();
        if (_selected.units.Count > 0)
        {
            SaveController.Player.TryToUnlockUnits(_selected.units);
        }
    }

    /// <summary>Number of waves spawned so far.</summary>
    public int SpawnedWaveCount => _waveIndex;

    /// <summary>The scenario's waves and the overtime waves, ordered by timer.</summary>
    public IReadOnlyList<ScenarioData.Wave> Waves => _waves;

    /// <summary>Seconds until the next defence may spawn; 0 when it may.</summary>
    public float DefenceCooldown => _defenceCooldown;

    public ScenarioData GetCurrentScenario() => _selected;

    /// <summary>The level duration in seconds: the scenario's when above 0, else the remote level timer.</summary>
    public int GetScenarioDuration() => _selected.duration > 0 ? _selected.duration : _tuning.level_timer_seconds;

    /// <summary>The scenario of level index <paramref name="index"/> in this player's catalogue (see <see cref="SelectLevel(ScenarioDatabase, int, RemoteGameConfig)"/>).</summary>
    public ScenarioData SelectLevel(int index) => SelectLevel(_config, index, _tuning);

    /// <summary>
    /// The scenario of a level index: the catalogue's entry while the index is inside it (a negative
    /// index gives the first); past it, the ids of the remote repeat list in turn, shuffled per cycle
    /// of the list with a generator seeded by the cycle number when the remote switch says so, so
    /// every player meets the same order. A repeat list that is empty or names an unknown scenario
    /// fails with a message naming it.
    /// </summary>
    public static ScenarioData SelectLevel(ScenarioDatabase config, int index, RemoteGameConfig remote)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(remote);
        var n = config.data.Count;
        if (n == 0)
        {
            throw new InvalidOperationException($"{config.source}: the scenario catalogue is empty; every level needs a scenario.");
        }

        if (index < n)
        {
            return config.data[Math.Max(0, index)];
        }

        var ids = (remote.levels_repeating ?? string.Empty).Split(',');
        CheckRepeatList(config, ids);
        var r = index - n;
        if (remote.levels_randomize_repeating == 1)
        {
            ids.ShuffleSeeded(new MTRandom(r / ids.Length));
        }

        return config.Find(ids[r % ids.Length])!;
    }

    /// <summary>
    /// The levels past the catalogue replay the repeat list; a list that is empty, has an empty
    /// item or names a scenario the catalogue lacks would replay the wrong level (or none), so it
    /// stops the level's start-up with a message that names the list and what is wrong with it.
    /// </summary>
    private static void CheckRepeatList(ScenarioDatabase config, string[] ids)
    {
        var unknown = new List<string>();
        var empty = false;
        foreach (var id in ids)
        {
            if (id.Length == 0)
            {
                empty = true;
            }
            else if (config.Find(id) == null && !unknown.Contains(id))
            {
                unknown.Add(id);
            }
        }

        if (empty || unknown.Count > 0)
        {
            var what = unknown.Count > 0
                ? $"names {string.Join(", ", unknown.ConvertAll(static id => "`" + id + "`"))}, which {(unknown.Count == 1 ? "is" : "are")} not in the scenario catalogue"
                : "is empty or has an empty item";
            throw new InvalidDataException(
                $"Remote value `{nameof(RemoteGameConfig.levels_repeating)}` {what}; the levels past the last of {config.data.Count} scenarios ({config.source}) replay it. Known ids: {string.Join(", ", config.data.ConvertAll(static d => d.id))}.");
        }
    }

    /// <summary>Spawns every wave whose time the level clock has passed, then counts the defence cool-down down by <paramref name="deltaTime"/> seconds.</summary>
    public void GameUpdate(float deltaTime)
    {
        // A wave is due strictly after its time, so a wave at 0 waits for the first advanced dispatch.
        var clock = GameTime.TimePassed;
        while (_waveIndex < _waves.Count && _waves[_waveIndex].timer < clock)
        {
            var wave = _waves[_waveIndex];
            _waveIndex++;
            SpawnWave(wave, wave.timer < 0);
        }

        if (_defenceCooldown > 0)
        {
            _defenceCooldown -= deltaTime;
        }
    }

    /// <summary>The enemy's answer to an invasion: its defenders, at most once per the scenario's defence cool-down.</summary>
    public void TriggerDefence()
    {
        if (_defenceCooldown > 0 || _selected.defenders.Count == 0 || _selected.defenceCooldown <= 0)
        {
            return;
        }

        _defenceCooldown = _selected.defenceCooldown;
        Spawn(_selected.defenders, TeamId.Enemy, StrategyManager.Orders.Defend, false);
    }

    /// <summary>Spawns a wave for the enemy; an <c>AllAttack</c> or <c>AllDefend</c> wave also orders every living enemy unit.</summary>
    public void SpawnWave(ScenarioData.Wave wave, bool instant)
    {
        ArgumentNullException.ThrowIfNull(wave);
        var order = wave.order switch
        {
            StrategyManager.Orders.AllAttack => StrategyManager.Orders.Attack,
            StrategyManager.Orders.AllDefend => StrategyManager.Orders.Defend,
            _ => wave.order,
        };

        if (wave.units.Count > 0)
        {
            Spawn(wave.units, TeamId.Enemy, order, instant);
        }

        if (wave.order is StrategyManager.Orders.AllAttack or StrategyManager.Orders.AllDefend)
        {
            _spawner.SetOrders(TeamId.Enemy, order);
        }
    }

    /// <summary>Summons each entry's unit <c>amount</c> times, in list order, through the team's summoning circle, then settles instant units on their places.</summary>
    public void Spawn(List<ScenarioData.UnitSpawn> units, int team, StrategyManager.Orders order, bool instant)
    {
        ArgumentNullException.ThrowIfNull(units);
        foreach (var entry in units)
        {
            for (var i = 0; i < entry.amount; i++)
            {
                _spawner.Summon(entry.id, team, _sites, order, instant);
            }
        }

        _spawner.PlaceInstantUnits();
    }

    /// <summary>Copies the scenario's waves, adds the overtime waves, spawns the starting army and applies the team-wide effects.</summary>
    private void InitScenario()
    {
        _waves.AddRange(_selected.waves);
        AddOvertimeWaves();
        if (_selected.initialPlayerUnits.Count > 0)
        {
            Spawn(_selected.initialPlayerUnits, TeamId.Player, StrategyManager.Orders.Defend, true);
        }

        ApplyInitialStatusEffects();
    }

    /// <summary>
    /// Overtime waves cover the time a rewarded ad can add to the level: one every interval from
    /// 0.1 s after the duration on, holding the scenario's overtime units with <c>Defend</c>.
    /// </summary>
    private void AddOvertimeWaves()
    {
        var remote = _tuning;
        if (remote.overtime_units_enabled != 1 || _selected.overtimeInterval <= 0 || _selected.overtimeUnits.Count == 0)
        {
            // Sorted either way: the due waves must always be the next ones.
            ScenarioData.StableSortByTimer(_waves);
            return;
        }

        var count = OvertimeWaveCount(remote.rewarded_add_time_seconds, _selected.overtimeInterval);
        var duration = GetScenarioDuration();
        for (var i = 0; i < count; i++)
        {
            _waves.Add(new ScenarioData.Wave
            {
                timer = duration + ((float)i * _selected.overtimeInterval) + 0.1f,
                order = StrategyManager.Orders.Defend,
                units = _selected.overtimeUnits,
            });
        }

        ScenarioData.StableSortByTimer(_waves);
    }

    /// <summary>
    /// How many overtime waves cover <paramref name="addedSeconds"/> at <paramref name="interval"/>
    /// seconds apart, between 0 and <see cref="MaxOvertimeWaves"/>; a larger count is cut with a warning.
    /// </summary>
    internal static int OvertimeWaveCount(int addedSeconds, int interval)
    {
        if (interval <= 0 || addedSeconds <= 0)
        {
            return 0;
        }

        var count = addedSeconds / interval;
        if (count > MaxOvertimeWaves)
        {
            Log.Warning($"Remote value `rewarded_add_time_seconds` = {addedSeconds} with an overtime interval of {interval} s asks for {count} overtime waves; only {MaxOvertimeWaves} are added.");
            return MaxOvertimeWaves;
        }

        return count;
    }

    private void ApplyInitialStatusEffects()
    {
        foreach (var entry in _selected.initialEffects)
        {
            if (_teamEffects == null)
            {
                Log.Warning($"{_selected}: initial status effect `{entry.statusEffectId}` for team {entry.team} is not applied; the level has no team-wide effects.");
                continue;
            }

            _teamEffects.AddTeamStatusEffect(entry.team, entry.statusEffectId);
        }
    }
}
