using Bonebrew.Engine.Navigation;
using Bonebrew.Engine.Tweens;
using Bonebrew.Game.Character;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Strategy;

namespace Bonebrew.Game.Core;

/// <summary>
/// The main scene's core: loads the level of the saved progress, sets it up, waits for the player
/// to dismiss the level-start panel, plays the start sequence, opens the level clock, and ends the
/// level exactly once (a fallen cauldron or the timer, whichever comes first).
/// </summary>
public class GameManager : CoreSceneManager
{
    /// <summary>Seconds from dismissing the start panel to the player's respawn.</summary>
    public const float RespawnDelay = 0.25f;

    /// <summary>Seconds from the respawn to the follow camera.</summary>
    public const float FollowCameraDelay = 1.1f;

    /// <summary>Seconds from the follow camera to the start of play.</summary>
    public const float StartLevelDelay = 0.8f;

    private Action _onLevelStartHidden = static () => { };
    private bool _levelEnded;
    private LevelState? _state;

    /// <summary>The level catalogue; set by the scene's builder.</summary>
    public LevelDatabase? levels;

    /// <summary>Loads (once per run) the unit, ability and status-effect definitions; set by the scene's builder.</summary>
    public Func<Task<Bonebrew.Game.Units.CombatDefinitions>>? definitionsLoader;

    /// <summary>Loads (once per run) the scenarios and formation grids, checked against the definitions; set by the scene's builder.</summary>
    public Func<Bonebrew.Game.Units.CombatDefinitions, Task<StrategyContent>>? strategyLoader;

    /// <summary>The level this scene plays: made when the scene was built, dropped by the reload.</summary>
    public LevelState LevelState
    {
        get => _state ??= LevelState.Current;
        set => _state = value;
    }

    /// <summary>The level's registry of units, towers and generators, on this object.</summary>
    public LevelController? LvlController { get; private set; }

    /// <summary>The instantiated level, once loaded.</summary>
    public Level? CurrentLevel { get; private set; }

    /// <summary>Where the main scene is in its life.</summary>
    public GameState State { get; private set; } = GameState.Loading;

    /// <summary>The result of the level once it ended, or null while it runs.</summary>
    public LevelResult? Result { get; private set; }

    /// <summary>The running start-up, for callers that want to await it.</summary>
    public Task? Startup { get; private set; }

    /// <summary>Raised when the level is ready and the level-start panel should show; the argument is what dismissing it must call.</summary>
    public event Action<Action>? LevelReady;

    /// <summary>Raised once when the level clock opens.</summary>
    public event Action? LevelStarted;

    /// <summary>Raised once with the result when the level ends, before the end panel shows.</summary>
    public event Action<LevelResult>? LevelEnded;

    /// <summary>The saved level number this level was started with.</summary>
    public int LevelNumber { get; private set; }

    public override void Init() => Startup = StartGame();

    /// <summary>Loads and sets up the level, then shows the start panel; each step waits for the one before.</summary>
    public async Task StartGame()
    {
        // Nothing of the level runs while it loads, however long that takes: a slow load must not
        // eat into the level's time (the clock opens only when the start sequence ends).
        GameTime.ResetTimeProgress();
        Controls.Enabled = false;
        try
        {
            LevelNumber = SaveController.General.level;
            if (definitionsLoader != null && LvlController != null)
            {
                LvlController.definitions = LevelState.Definitions = await definitionsLoader();
                if (strategyLoader != null && LevelState.Strategy is { } strategy)
                {
                    // After the definitions: the scenario and formation checks read the unit ids.
                    var content = await strategyLoader(LvlController.definitions);
                    strategy.scenarios = content.Scenarios;
                    strategy.formations = content.Formations;
                }
            }

            // PERF: each heavy step in a loading frame of its own, so the loading screen keeps
            // drawing and no frame of play carries start-up work.
            await Task.Yield();
            await SetupLevel();
            await Task.Yield();
            await WorkerLoads.Run(AfterLoad);
            await Task.Yield();
            ScanNavigation();
            WarnOfBlockedWays();
            LvlController?.Init();
            await Task.Yield();
            // The level is built; its simulation starts at the start of the next frame, from a
            // fixed point however many frames the loading took.
            LevelStartPoint.Request(this, BecomeReady);
        }
        catch (Exception e)
        {
            FailStartup(e);
        }
    }

    /// <summary>The level's first frame: the loading screen goes, and the start panel shows.</summary>
    private void BecomeReady()
    {
        try
        {
            HideLoading();
            GameEvents.RaiseGameLoaded();
            GameTime.ResetTimeProgress();
            State = GameState.Ready;
            // The panel calls this once; later calls do nothing, so the sequence cannot start twice.
            _onLevelStartHidden = LevelStartSequence;
            LevelReady?.Invoke(DismissLevelStart);
        }
        catch (Exception e)
        {
            FailStartup(e);
        }
    }

    /// <summary>The message of a failed start-up (the file, the entry and the field of broken content), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// A start-up that failed stops here for good: the level clock is stopped at 0 (so the timer never
    /// ends a level that never loaded), whatever was built of the level is taken down, and the loading
    /// screen and the log show the message.
    /// </summary>
    private void FailStartup(Exception e)
    {
        State = GameState.Failed;
        Error = string.IsNullOrWhiteSpace(e.Message) ? e.GetType().Name : e.Message;
        GameTime.ResetTimeProgress();
        Log.Exception("Level start-up failed: ", e);
        CoreSceneManager.loadingObject?.ShowError(Error);
        if (CurrentLevel is { IsDestroyed: false } level)
        {
            level.SceneObject.Destroy();
        }

        CurrentLevel = null;
    }

    /// <summary>Advances the level clock; only while it runs does anything simulated move.</summary>
    public override void GameUpdate(float deltaTime)
    {
        if (!GameTime.ProgressTime(deltaTime))
        {
            return;
        }

        base.GameUpdate(deltaTime);
        // The level's units, generators and towers move after every subscribed object.
        LvlController?.GameUpdate(deltaTime);
    }

    /// <summary>What the level-start panel's hide calls: the start sequence, once.</summary>
    public void DismissLevelStart()
    {
        var callback = _onLevelStartHidden;
        _onLevelStartHidden = static () => { };
        callback();
    }

    /// <summary>
    /// Scans the scene's navigation graph before the level's units are made. A scene without a graph
    /// gets one over the level's bounds (one-unit nodes), scanned against the physics colliders.
    /// </summary>
    public void ScanNavigation()
    {
        if (SceneObject.Scene is not { } scene)
        {
            return;
        }

        var navigation = scene.GetSystem<NavigationWorld>();
        if (navigation.Graph == null && CurrentLevel is { } level)
        {
            navigation.Graph = NavigationGraphFor(level);
        }

        if (navigation.Graph == null)
        {
            return;
        }

        navigation.ObstacleQuery ??= new PhysicsObstacleQuery(scene.GetSystem<Bonebrew.Engine.Physics.PhysicsWorld>());
        navigation.Scan();
    }

    /// <summary>
    /// Logs, as <c>--validate-content</c> reports it, every enemy spawn with no way to the player's
    /// cauldron and a hero's spawn with none to the enemy's. The level still plays: it is a flaw
    /// of its layout, not of what can be loaded.
    /// </summary>
    private void WarnOfBlockedWays()
    {
        if (CurrentLevel is not { File: { } file } level || SceneObject.Scene?.FindSystem<NavigationWorld>()?.Graph is not { } graph)
        {
            return;
        }

        var problems = new Bonebrew.Game.Units.DefinitionProblems();
        Bonebrew.Game.Content.LevelPathCheck.CheckWays(problems, level.source, file, graph, level.Transform.Position);
        foreach (var problem in problems.Errors)
        {
            Log.Warning(problem);
        }
    }

    /// <summary>The navigation graph a level plays on: its bounds in one-unit nodes, not yet scanned.</summary>
    public static GridGraph NavigationGraphFor(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var bounds = level.Bounds;
        var width = Math.Max(1, (int)MathF.Ceiling(bounds.Z - bounds.X));
        var depth = Math.Max(1, (int)MathF.Ceiling(bounds.W - bounds.Y));
        return new GridGraph(new Vector3(bounds.X, level.Transform.Position.Y, bounds.Y), width, depth, 1f);
    }

    /// <summary>Loads the level, places the cameras for it and shows it through the world camera.</summary>
    public async Task SetupLevel()
    {
        CurrentLevel = await LoadLevelAsync();
        if (The.CameraManager is { } cameras)
        {
            cameras.PlaceForLevel(CurrentLevel);
            cameras.SetActiveCamera(GameCamera.World);
        }
    }

    /// <summary>Loads the level template for the saved level (the last template for every level beyond it) and instantiates it under this object.</summary>
    public async Task<Level> LoadLevelAsync()
    {
        if (levels == null || levels.Count == 0)
        {
            throw new InvalidOperationException("The main scene has no level catalogue; nothing to play.");
        }

        var template = await levels.LoadAsync(SaveController.General.GetLevelIndex(), LevelReferencesFor());
        var childrenBefore = Transform.Children.Count;
        SceneObject instance;
        try
        {
            instance = template.Instantiate(Transform);
        }
        catch
        {
            // A build that fails half-way leaves its part-built level behind; take it down.
            for (var i = Transform.Children.Count - 1; i >= childrenBefore; i--)
            {
                Transform.Children[i].SceneObject.Destroy();
            }

            throw;
        }

        if (instance.GetComponent<Level>() is not { } level)
        {
            instance.Destroy();
            throw new InvalidOperationException($"Level template `{template.Key}` has no `{nameof(Level)}` on its root.");
        }

        // Known before it is set up, so that a failure further on can take it down again.
        CurrentLevel = level;
        level.StaticBatch();
        LvlController?.SetLevel(level);
        return level;
    }

    /// <summary>What a level file may name: the loaded units and formations, once they are loaded.</summary>
    private LevelReferences? LevelReferencesFor()
    {
        var units = LvlController?.definitions?.units;
        var formations = LevelState.Strategy?.formations;
        return units == null && formations == null ? null : new LevelReferences(units?.Ids, formations?.Keys, units?.source ?? Bonebrew.Game.Units.DefinitionLoader.UnitsKey);
    }

    /// <summary>A full collection, run on a worker while the start-up waits.</summary>
    public void AfterLoad() => GC.Collect();

    /// <summary>The timed start: respawn, follow camera, then play.</summary>
    public void LevelStartSequence()
    {
        State = GameState.Starting;
        Tweens.Sequence()
            .AppendInterval(RespawnDelay)
            .AppendCallback(OnRespawn)
            .AppendInterval(FollowCameraDelay)
            .AppendCallback(OnFollowCamera)
            .AppendInterval(StartLevelDelay)
            .AppendCallback(StartLevel);
    }

    /// <summary>The last step of the start sequence: the level clock opens.</summary>
    public void StartLevel()
    {
        State = GameState.Playing;
        GameTime.canProgressTime = true;
        Controls.Enabled = true;
        LevelStarted?.Invoke();
    }

    /// <summary>Whether one of the ways a level ends has begun (a fallen cauldron's sequence or the timer).</summary>
    public bool IsEnding { get; private set; }

    /// <summary>Closes every open popup; the first step of both ways a level ends.</summary>
    public virtual void PreLevelEnded()
    {
        IsEnding = true;
        // The hero stops where it stands: nothing steers it through the end sequence and panels.
        Controls.Enabled = false;
        The.UIManager?.HideAllPopups();
    }

    /// <summary>
    /// Ends the level. Only the first call counts: when a cauldron falls while the timer also runs
    /// out, the first of the two wins and the other does nothing.
    /// </summary>
    public bool OnLevelEnded(bool victory, string reason)
    {
        if (_levelEnded)
        {
            return false;
        }

        _levelEnded = true;
        var result = new LevelResult(LevelNumber, victory, reason ?? string.Empty, GameTime.TimePassed, CurrentLevel?.source ?? string.Empty, LevelState.Team(TeamId.Player).recruiter?.Recruited ?? 0);
        Result = result;
        State = GameState.Ended;
        if (victory)
        {
            // Progress is saved before the victory panel shows, so quitting on the panel keeps it.
            SaveController.General.level++;
            SaveController.Save();
        }

        GameTime.canProgressTime = false;
        Controls.Enabled = false;
        LevelEnded?.Invoke(result);
        return true;
    }

    /// <summary>What closing the end panel does: kill the running tweens and load this scene again.</summary>
    public void RestartLevel()
    {
        Tweens.KillAll();
        Engine.Scenes.ReloadActiveAsync();
    }

    protected override void Awake()
    {
        base.Awake();
        _state ??= LevelState.Current;
        LvlController = GetComponent<LevelController>() ?? SceneObject.AddComponent<LevelController>();
        LvlController.State = _state;
        _state.Controller ??= LvlController;
        SaveController.Initialize();
    }

    /// <summary>The hero appears at its spawn point.</summary>
    protected virtual void OnRespawn() => LevelState.Player?.Respawn();

    protected virtual void OnFollowCamera() => The.CameraManager?.SetActiveCamera(GameCamera.Follow);
}
