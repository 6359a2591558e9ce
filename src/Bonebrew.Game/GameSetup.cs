using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Ads;
using Bonebrew.Game.Character;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.UI;
using Bonebrew.Game.Units;
using Bonebrew.Game.Util;
using Bonebrew.Game.World;
using VantorSpace;

namespace Bonebrew.Game;

/// <summary>
/// Registers the game with an engine: its templates, the start-up scene and "__MainScene", built
/// by code with the scene core first. <see cref="Register"/> returns the scene a run starts in.
/// </summary>
public static class GameSetup
{
    public const string StartupScene = "__Startup";
    public const string MainScene = "__MainScene";

    private static readonly List<LevelResult> s_results = [];
    private static readonly List<Bonebrew.Game.Character.HeroStats?> s_heroes = [];
    private static bool s_levelApplied;

    /// <summary>Every level that ended during this run, in order.</summary>
    public static IReadOnlyList<LevelResult> Results => s_results;

    /// <summary>What the run has heard so far: effects by name, music states and sections.</summary>
    public static BrellisAudio.AudioStats AudioHeard => BrellisAudio.AudioManager.Stats;

    /// <summary>The options of the current run.</summary>
    public static GameOptions Options { get; private set; } = new();

    /// <summary>The levels of this run: every one that ended, then the one still under way, if any.</summary>
    public static List<LevelReport> LevelReports()
    {
        var reports = new List<LevelReport>(s_results.Count + 1);
        for (var i = 0; i < s_results.Count; i++)
        {
            reports.Add(LevelReport.Of(s_results[i]) with { Hero = i < s_heroes.Count ? s_heroes[i] : null });
        }

        if (The.GameManager is { IsDestroyed: false, Result: null } current)
        {
            var report = current.State == GameState.Failed
                ? LevelReport.Failed(current.LevelNumber, current.Error ?? string.Empty)
                : new LevelReport(current.LevelNumber, current.State.ToString().ToLowerInvariant(), string.Empty, GameTime.TimePassed, File: current.CurrentLevel?.source ?? (current.LevelNumber > 0 && current.levels is { Count: > 0 } catalogue ? catalogue.ReferenceFor(current.LevelNumber - 1) : string.Empty), UnitsRecruited: current.LevelState.Team(TeamId.Player).recruiter?.Recruited ?? 0);
            reports.Add(report with { Hero = HeroOf(current.LevelState) });
        }

        return reports;
    }

    /// <summary>
    /// Forgets what an earlier run in this process left in the game's process-wide state (the
    /// clocks, the publisher's configuration, the loading screen, the level starts), so that a
    /// run hosted after another plays as the first one in a process would. The saves are the
    /// host's: it hands them over with <see cref="SaveController.UseStore"/>.
    /// </summary>
    public static void ResetForNewRun()
    {
        GameTime.ResetForNewRun();
        VantorManager.ResetForNewRun();
        CoreSceneManager.ResetForNewRun();
        Bonebrew.Game.UI.UIProgressMap.ResetForNewRun();
        LevelStartPoint.ResetForNewRun();
    }

    // The hero's deeds of a level, as they stand; none when no hero took the field.
    private static Bonebrew.Game.Character.HeroStats? HeroOf(LevelState state) =>
        state.Player?.GetCharacter() != null ? state.Player.Stats.Copy() : null;

    public static string Register(Engine.Engine engine, GameOptions options)
    {
        Options = options;
        if (options.Seed is { } seed)
        {
            EngineRandom.Seed(seed);
        }

        s_results.Clear();
        s_heroes.Clear();
        s_levelApplied = false;
        LevelStartPoint.ResetForNewRun();
        engine.AddSystem(new LevelStartSystem());
        JsonWarmUp.Start();
        Bonebrew.Game.Audio.InterfaceAudio.ResetForNewRun();
        Quality.GameQuality.ResetForNewRun();
        Quality.FPSTracker.ResetForNewRun();
        CorruptionManager.ResetForNewRun();
        Quality.GameQuality.SetRunOverrides(options.Quality, options.FramerateIndex);
        // A new run loads its level templates afresh, from its own content folder.
        Assets<Template>.UnloadAll();
        RegisterTemplates(engine.Templates);

        var assets = new AssetLoader(options.ContentRoot, engine.Templates);
        var levels = new LevelDatabase(FindLevels(options.ContentRoot), new LevelLoader(assets, engine.Templates));
        Task<CombatDefinitions>? definitions = null;
        Func<Task<CombatDefinitions>> loadDefinitions = () =>
        {
            // Loaded once per run and shared read-only by every level; a failed load is tried again.
            if (definitions == null || definitions.IsFaulted)
            {
                definitions = DefinitionLoader.LoadAsync(assets, Bonebrew.Game.Units.UnitVisualKeys.All);
            }

            return definitions;
        };

        var formationNames = FindFormations(options.ContentRoot);
        Task<StrategyContent>? strategy = null;
        Func<CombatDefinitions, Task<StrategyContent>> loadStrategy = loaded =>
        {
            // Like the definitions: once per run, again after a failure.
            if (strategy == null || strategy.IsFaulted)
            {
                strategy = StrategyContent.LoadAsync(assets, loaded, formationNames);
            }

            return strategy;
        };

        var audioFolder = Path.Combine(options.ContentRoot, "audio");
        engine.Scenes.Register(StartupScene, _ =>
        {
            // The sound manager outlives every scene of the run; the first scene makes it.
            BrellisAudio.AudioManager.Ensure(Path.Combine(audioFolder, "sfx"));
            var core = new SceneObject("LoadingController").AddComponent<LoadingController>();
            core.loadingScreenTemplate = engine.Templates.Get(LoadingScreenTemplate.Key);
            core.minLoadingTime = options.MinLoadingTime;
            core.sceneName = MainScene;
        });
        engine.Scenes.Register(MainScene, _ => BuildMainScene(engine, levels, loadDefinitions, loadStrategy, options, audioFolder));

        // The publisher layer starts with the game: device, settings file, consent, configuration.
        // The loading scene waits for it; every step of its start-up has an end.
        VantorManager.ResetForNewRun();
        var publisher = options.Publisher ?? new VantorStartOptions { AskForConsent = false };
        // Ads come from the mediation the host gives, else our own house ads; the ads manager starts
        // with the publisher layer, the game's ad side listens for each level.
        VantorAds.ResetForNewRun(publisher.Mediation ?? new Bonebrew.Game.Platform.DesktopHouseAdMediation(options.Autoplay));
        AdsController.ResetForNewRun();
        Vantor.Ads = new VantorAdsFacade();
        AdsController.Init();
        VantorConfig.init(new VantorStartOptions
        {
            DataFolder = publisher.DataFolder,
            SettingsPath = publisher.SettingsPath ?? Path.Combine(options.ContentRoot, "config", "vantor_settings.json"),
            ShippedDocumentPath = publisher.ShippedDocumentPath ?? Path.Combine(options.ContentRoot, "config", "game_config.json"),
            ConfigUrl = publisher.ConfigUrl,
            AnalyticsUrl = publisher.AnalyticsUrl,
            Consent = publisher.Consent,
            AskForConsent = publisher.AskForConsent,
            Autoplay = publisher.Autoplay || options.Autoplay,
            RequestTimeoutSeconds = publisher.RequestTimeoutSeconds,
            ServerTimeTimeoutSeconds = publisher.ServerTimeTimeoutSeconds,
            Native = publisher.Native,
            Attribution = publisher.Attribution,
            Urls = publisher.Urls,
            Mediation = publisher.Mediation,
        });

        return StartupScene;
    }

    /// <summary>Every visual template the game registers: levels, units, the interface and projectiles.</summary>
    public static void RegisterTemplates(TemplateCatalogue templates)
    {
        LevelTemplates.Register(templates);
        UITemplates.Register(templates);
        Bonebrew.Game.UI.Hud.HudTemplates.Register(templates);
        Bonebrew.Game.UI.World.WorldUITemplates.Register(templates);
        Bonebrew.Game.Units.Visuals.UnitVisuals.Register(templates);
        ProjectileTemplates.Register(templates);
        LoadingScreenTemplate.Register(templates);
    }

    private static void BuildMainScene(Engine.Engine engine, LevelDatabase levels, Func<Task<CombatDefinitions>> definitions, Func<CombatDefinitions, Task<StrategyContent>> strategy, GameOptions options, string audioFolder)
    {
        // Everything of the previous level is dropped here: its teams, queues, sites and events.
        var state = LevelState.Begin();
        var core = new SceneObject("GameManager").AddComponent<GameManager>();
        core.LevelState = state;
        core.definitionsLoader = definitions;
        core.strategyLoader = strategy;

        // The level's simulation hangs off the scene core's object: the level controller, the
        // team-wide effects, the teams and scenario, and the level timer.
        var effects = core.SceneObject.AddComponent<UnitEffectsManager>();
        (core.GetComponent<LevelController>() ?? core.SceneObject.AddComponent<LevelController>()).unitEffects = effects;
        core.SubscribeForUpdate(effects);
        core.SceneObject.AddComponent<LevelUnitSpawner>();
        core.SceneObject.AddComponent<LevelTeamEffects>().effects = effects;
        core.SceneObject.AddComponent<StrategyManager>();
        core.SceneObject.AddComponent<Bonebrew.Game.Economy.LevelEconomy>();
        core.SceneObject.AddComponent<LevelTimer>().gameManager = core;
        core.loadingScreenTemplate = engine.Templates.Get(LoadingScreenTemplate.Key);
        core.levels = levels;
        core.LevelEnded += result =>
        {
            s_results.Add(result);
            s_heroes.Add(HeroOf(state));
        };
        core.LevelStarted += () => AnalyticEvents.LevelStart(core.LevelNumber);
        core.LevelEnded += static result =>
        {
            if (result.Victory)
            {
                AnalyticEvents.LevelComplete(result.Level);
            }
            else
            {
                AnalyticEvents.LevelFail(result.Level);
            }
        };
        if (options.Level is { } level && !s_levelApplied)
        {
            // Once per run: after a victory the next level comes from the saved progress again.
            // Saved at once, as if the player had reached it, so the next run continues there.
            s_levelApplied = true;
            SaveController.Initialize();
            SaveController.General.level = Math.Max(1, level);
            SaveController.Save();
        }

        // The quality level and its frame-rate measurement, and the two corruption zones.
        var performance = new SceneObject("Performance");
        performance.AddComponent<Quality.PerformanceManager>();
        performance.AddComponent<Quality.FPSTracker>();
        new SceneObject("Corruption").AddComponent<CorruptionZones>();

        // A warm afternoon sun low enough to model the shapes, with a cool sky-coloured ambient.
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(48, -35, 0);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Bonebrew.Engine.Rendering.Color(1f, 0.93f, 0.8f);
        light.Intensity = 0.95f;
        light.Ambient = new Bonebrew.Engine.Rendering.Color(0.38f, 0.42f, 0.5f);

        // The camera manager and the interface's sound side are built before the canvas, whose
        // manager is handed them below. The controls come before the player, who listens to them.
        var cameras = CameraSetup.Build();
        // The sky's colour at the horizon, which the fog fades the far ground and hills into.
        cameras.mainCamera!.BackgroundColor = new Bonebrew.Engine.Rendering.Color(0.64f, 0.75f, 0.84f);
        // The interface's sounds go through its sound side to the run's sound manager.
        var audio = BrellisAudio.AudioManager.Ensure(Path.Combine(audioFolder, "sfx"));
        var interfaceAudio = new SceneObject("Interface Audio").AddComponent<Bonebrew.Game.Audio.InterfaceAudio>();
        interfaceAudio.output = audio.InterfaceSounds;
        new SceneObject("Controls").AddComponent<Controls>();
        new SceneObject("Player").AddComponent<Player>().gameManager = core;

        // The level's sound: effects for what happens in the battle, and the layered music.
        var sounds = new SceneObject("Sounds").AddComponent<BrellisAudio.BattleSounds>();
        sounds.musicFolder = Path.Combine(audioFolder, "music");

        var canvas = engine.Templates.Instantiate(UITemplates.Canvas);
        // The interface is handed its camera, sound side and scene core here; it looks nothing up.
        var flow = canvas.GetComponent<UILevelFlow>() ?? throw new InvalidOperationException($"The canvas template has no `{nameof(UILevelFlow)}`.");
        flow.Bind(core);
        if (canvas.GetComponent<UIManager>() is not { } manager)
        {
            throw new InvalidOperationException($"The canvas template has no `{nameof(UIManager)}`.");
        }

        manager.cameraControl = cameras;
        manager.audio = interfaceAudio;
        manager.sceneCore = core;
        if (manager is { panels.Count: > 0 } ui)
        {
            // The level's status row, gold and unit shop belong to the panel shown during play,
            // over the joystick, which shows wherever a drag starts.
            Bonebrew.Game.UI.Hud.UIJoystick.Build(ui.panels[0].Transform);
            engine.Templates.Instantiate(Bonebrew.Game.UI.Hud.HudTemplates.StatusHud, ui.panels[0].Transform);
            engine.Templates.Instantiate(Bonebrew.Game.UI.Hud.HudTemplates.EconomyHud, ui.panels[0].Transform);
            // The "AD IN" countdown and the time-extension offer show over play.
            UIAdDisclaimer.Build(ui.panels[0].Transform);
            UITimeExtenderAd.Build(ui.panels[0].Transform);
            HeroInterface.BuildDeathPopup(canvas.Transform, ui);
        }

        if (options.OpenSettings && canvas.GetComponent<UISettingsKey>() is { } settingsKey)
        {
            settingsKey.openWhenPlaying = true;
        }

        if (options.Autoplay)
        {
            new SceneObject("Autoplay").AddComponent<AutoplayDriver>().gameManager = core;
        }
    }

    /// <summary>The names of the shipped formation grids (file names without extension), in ordinal order.</summary>
    public static List<string> FindFormations(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "defs", "formations");
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [];
        Array.Sort(files, StringComparer.Ordinal);
        var names = new List<string>(files.Length);
        foreach (var file in files)
        {
            names.Add(Path.GetFileNameWithoutExtension(file));
        }

        return names;
    }

    /// <summary>The level files under the content folder, as content keys, in ordinal order.</summary>
    public static List<string> FindLevels(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "levels");
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [];
        Array.Sort(files, StringComparer.Ordinal);
        var references = new List<string>(files.Length);
        foreach (var file in files)
        {
            references.Add("levels/" + Path.GetFileName(file));
        }

        return references;
    }
}
