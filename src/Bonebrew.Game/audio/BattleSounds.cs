using Bonebrew.Engine.Audio;
using Bonebrew.Game.Core;
using Bonebrew.Game.Economy;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;
using Bonebrew.Game.Units.Visuals;
using TesselAudio.MusicSystem;

namespace BrellisAudio;

/// <summary>
/// The level's ears: listens to what happens in the battle (abilities fired, shots landing,
/// deaths, summons, loot, orders, a cauldron's fall, the level's start and end) and plays the sound
/// set's effects for them, builds the level's music and moves it to "Combat" while fights go on and
/// back to "Normal" when they stop. Lives in the main scene; every listener it adds on enable it
/// removes on disable.
/// </summary>
public sealed class BattleSounds : Component
{
    /// <summary>Seconds after the last blow that the music leaves "Combat".</summary>
    public const float CalmAfter = 6f;

    /// <summary>Shortest time between two coin sounds for gold coming in, in seconds.</summary>
    public const float CoinInterval = 3f;

    /// <summary>The pieces of music, by level: odd levels the first, even levels the second.</summary>
    public static readonly string[] Pieces = ["warband", "gravewind"];

    /// <summary>Which effect each ability sounds with; an ability not listed sounds by its kind.</summary>
    public static readonly IReadOnlyDictionary<string, string> AbilitySounds = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["pike_thrust"] = "hitPike",
        ["bow_shot"] = "arrowShoot",
        ["axe_sweep"] = "hitAxe",
        ["shield_bash"] = "hitShield",
        ["shield_wall"] = "hitShield",
        ["tool_swing"] = "hitTool",
        ["bone_slash"] = "hitBone",
        ["demon_cleave"] = "hitClaw",
        ["hellfire"] = "spellFire",
        ["dark_bolt"] = "spellDark",
        ["raise_dead"] = "spellRaise",
        ["call_skeletons"] = "spellRaise",
        ["sword_slash"] = "hitSword",
        ["javelin_throw"] = "javelinThrow",
        ["fireball"] = "spellFire",
        ["tower_shot"] = "arrowShoot",
        ["lance_strike"] = "hitLance",
        ["crossbow_bolt"] = "arrowShoot",
        ["smite"] = "spellHoly",
        ["prayer"] = "spellHoly",
    };

    private readonly List<CauldronUnit> _cauldrons = [];
    private Task<MusicLibrary>? _music;
    private DynamicMusicSystem? _system;
    private AudioVoice? _bubbling;
    private float _lastBlow = float.NegativeInfinity;
    private float _lastCoin = float.NegativeInfinity;
    private bool _inCombat;
    private StrategyManager.Orders? _orders;
    private GameManager? _game;
    private StrategyManager? _strategy;

    /// <summary>The folder of <c>music.json</c> and the music clips.</summary>
    public string? musicFolder;

    /// <summary>The level number the music is chosen by; the saved level when not set.</summary>
    public int? levelNumber;

    /// <summary>The scene's music system (its tracks arrive once the music is read).</summary>
    public DynamicMusicSystem? Music => _system;

    /// <summary>The sound name an ability fires with.</summary>
    public static string SoundFor(AbilityData data) =>
        AbilitySounds.TryGetValue(data.id, out var name) ? name : data.type switch
        {
            AbilityData.Type.Projectile => "defaultProjectileSpawn",
            AbilityData.Type.Range => "spellDark",
            _ => "hitSword",
        };

    protected override void Awake()
    {
        _system = SceneObject.GetComponent<DynamicMusicSystem>() ?? SceneObject.AddComponent<DynamicMusicSystem>();
        _system.stats = AudioManager.Stats;
        if (AudioManager.Instance is { } manager)
        {
            manager.MusicSwitcher.MusicSystem = _system;
            _system.retireSource = manager.Retire;
        }

        if (musicFolder != null)
        {
            _music = MusicLibrary.LoadAsync(musicFolder);
        }
    }

    protected override void OnEnable()
    {
        GameEvents.OnGameLoaded += OnGameLoaded;
        GameEvents.OnUnitDied += OnUnitDied;
        GameEvents.OnUnitCreated += OnUnitCreated;
        GameEvents.OnResourceAmountChanged += OnResourceChanged;
        Ability.AnyFired += OnAbilityFired;
        Projectile.AnyFinished += OnShotFinished;
        CauldronUnit.ExplosionSoundRequested += OnTowerSound;
        TowerUnit.SoundRequested += OnTowerSound;
        FactionTerritory.SoundRequested += OnTerritorySound;
        Bonebrew.Engine.UI.Button.AnyClicked += OnButtonClicked;
    }

    protected override void OnDisable()
    {
        GameEvents.OnGameLoaded -= OnGameLoaded;
        GameEvents.OnUnitDied -= OnUnitDied;
        GameEvents.OnUnitCreated -= OnUnitCreated;
        GameEvents.OnResourceAmountChanged -= OnResourceChanged;
        Ability.AnyFired -= OnAbilityFired;
        Projectile.AnyFinished -= OnShotFinished;
        CauldronUnit.ExplosionSoundRequested -= OnTowerSound;
        TowerUnit.SoundRequested -= OnTowerSound;
        FactionTerritory.SoundRequested -= OnTerritorySound;
        Bonebrew.Engine.UI.Button.AnyClicked -= OnButtonClicked;
        if (_game != null)
        {
            _game.LevelStarted -= OnLevelStarted;
            _game.LevelEnded -= OnLevelEnded;
            _game = null;
        }
    }

    protected override void Update()
    {
        BuildMusicWhenRead();
        HookGameManager();
        if (AudioManager.Instance is not { } manager || _game is not { State: GameState.Playing })
        {
            return;
        }

        // The music follows the fighting: "Combat" at the first blow, "Normal" once it has been quiet a while.
        var now = Time.Elapsed;
        if (!_inCombat && now - _lastBlow < 1f)
        {
            _inCombat = true;
            manager.MusicSwitcher.MusicGoCombat();
        }
        else if (_inCombat && now - _lastBlow > CalmAfter)
        {
            _inCombat = false;
            manager.MusicSwitcher.MusicGoNormal();
        }

        // PERF: the strategy manager is taken from the level's state once per level, not searched for every frame.
        _strategy ??= LevelState.Current.Strategy;
        if (_strategy is { IsDestroyed: false } strategy)
        {
            var orders = strategy.GetOrders(TeamId.Player);
            if (_orders is { } last && last != orders)
            {
                var effect = orders == StrategyManager.Orders.Attack ? manager.sfx.attackMode : manager.sfx.defendMode;
                effect.Play();
            }

            _orders = orders;
        }
    }

    protected override void OnDestroy()
    {
        _bubbling?.Stop();
        if (AudioManager.Instance is { } manager && manager.MusicSwitcher.MusicSystem == _system)
        {
            manager.ClearReferences();
        }
    }

    private static Sounds? Set => AudioManager.Instance?.sfx;

    private void BuildMusicWhenRead()
    {
        if (_music is not { IsCompleted: true } music || _system == null || AudioManager.Instance is not { } manager)
        {
            return;
        }

        _music = null;
        if (!music.IsCompletedSuccessfully)
        {
            Log.Exception("Music: the music could not be read: ", music.Exception!.GetBaseException());
            return;
        }

        var level = levelNumber ?? Bonebrew.Game.Persistence.SaveController.General.level;
        var piece = music.Result.Find(Pieces[(Math.Max(1, level) - 1) % Pieces.Length]) ?? (music.Result.Pieces.Count > 0 ? music.Result.Pieces[0] : null);
        if (piece == null)
        {
            return;
        }

        MusicLibrary.Build(_system, piece, manager.Mixer, manager.Layout.MusicLayers);
        manager.MusicSwitcher.OnTracksReady();
    }

    private void HookGameManager()
    {
        if (_game != null || The.GameManager is not { IsDestroyed: false } game)
        {
            return;
        }

        _game = game;
        game.LevelStarted += OnLevelStarted;
        game.LevelEnded += OnLevelEnded;
    }

    private void OnGameLoaded()
    {
        // The music begins with the level-start panel: its intro, then its loop.
        AudioManager.Instance?.MusicSwitcher.StartPlayback();
    }

    private void OnLevelStarted()
    {
        Set?.playerSpawn.Play();
        StartBubbling();
    }

    private void OnLevelEnded(LevelResult result)
    {
        _bubbling?.Stop();
        AudioManager.Instance?.MusicSwitcher.PlayEnding(result.Victory);
    }

    private void StartBubbling()
    {
        if (AudioManager.Instance is not { } manager || manager.sfx.Effect("cauldronBubble") is not { clips.Length: > 0 } bubble)
        {
            return;
        }

        _cauldrons.Clear();
        SceneObject.FindAllOfKind(_cauldrons);
        foreach (var cauldron in _cauldrons)
        {
            if (cauldron.GetTeamId() != 0)
            {
                continue;
            }

            _bubbling = manager.GetFreeTimeAudioSource(bubble);
            bubble.SetSourceSettings(cauldron.Transform.Position, 1f, _bubbling, 0);
            bubble.GetSpatialSettings(_bubbling);
            _bubbling.Loop = true;
            _bubbling.Play();
            break;
        }
    }

    private void OnAbilityFired(Ability ability, ITargetable? target)
    {
        if (Set is not { } set || target == null)
        {
            return;
        }

        _lastBlow = Time.Elapsed;
        var at = ability.Data.type == AbilityData.Type.Melee ? target.GetPosition(UnitBone.Chest) : ability.Caster.GetPosition(UnitBone.Chest);
        set.Effect(SoundFor(ability.Data)).Play3D(at);
    }

    private void OnShotFinished(Projectile projectile, bool hit)
    {
        if (hit)
        {
            Set?.defaultProjectileImpact.Play3D(projectile.Transform.Position);
        }
    }

    private void OnUnitDied(Unit unit)
    {
        if (Set is not { } set || unit is TowerUnit)
        {
            return;
        }

        var effect = unit.GetTeamId() == 0 ? set.Effect("unitDeadUndead") : set.unitDead;
        effect.Play3D(unit.Transform.Position);
    }

    private void OnUnitCreated(Unit unit)
    {
        // Only what is summoned during play: the level's opening army is set out in silence.
        if (_game is { State: GameState.Playing } && unit.GetTeamId() == 0 && unit is not TowerUnit)
        {
            Set?.summonUnit.Play3D(unit.Transform.Position);
        }
    }

    private void OnResourceChanged(LootElement.Type type, bool increased)
    {
        if (!increased || _game is not { State: GameState.Playing } || Set is not { } set)
        {
            return;
        }

        if (type == LootElement.Type.Gold)
        {
            // Income trickles in every second; a coin is heard at most every few seconds.
            if (Time.Elapsed - _lastCoin >= CoinInterval)
            {
                _lastCoin = Time.Elapsed;
                set.Effect("coinPickup").Play();
            }

            return;
        }

        set.pickUp.Play();
    }

    private void OnTowerSound(TowerUnit tower, string sound)
    {
        if (Set is { } set)
        {
            set.Effect(sound).Play3D(tower.Transform.Position);
        }
    }

    private void OnTerritorySound(FactionTerritory territory, string sound) => Set?.Effect(sound).Play();

    private void OnButtonClicked(Bonebrew.Engine.UI.Button button) => Set?.click.Play();

}
