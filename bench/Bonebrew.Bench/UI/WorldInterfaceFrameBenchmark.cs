using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.UI.Hud;
using Bonebrew.Game.UI.World;
using Bonebrew.Game.Units;
using Bonebrew.Game.Util;

namespace Bonebrew.Bench.UI;

/// <summary>
/// One interface frame of a big battle: 300 units, each with its health bar shown and placed (a
/// tenth of them hit every frame, so their fills follow), 20 floating texts rising and respawning,
/// and the HUD (timer, both bases' bars, orders toggle, edge pointers) on a 1920 × 1080 screen:
/// the engine frame that places the bars and lays the canvases out, then 16 hit tests. The steady
/// state must not allocate.
/// </summary>
public sealed class WorldInterfaceFrameBenchmark : Benchmark
{
    private const int UnitCount = 300;

    private const int TextCount = 20;

    private const string Roster = """
        {"player": "hero", "units": [{"name": "Grunt", "race": "Human", "unitCategory": "CombatUnitMelee", "type": "Pikeman", "maxHealth": 1000}, {"name": "Hero", "unitCategory": "Hero", "type": "Hero"}]}
        """;

    private static readonly Vector2[] s_points = MakePoints();

    private readonly List<UIFloatingText> _texts = [];
    private Bonebrew.Engine.Engine? _engine;
    private LevelController? _controller;
    private UISystem? _ui;
    private Transform? _hudRoot;
    private int _frame;
    private int _shown;

    public override string Name => "ui/world-300-bars-20-texts-hud";

    public override string OperationName => "frame";

    public override int WarmupRuns => 300;

    public override int RunsPerSample => 50;

    /// <summary>Hits of the last run, so the work cannot be skipped.</summary>
    public int Hits { get; private set; }

    public override void Setup()
    {
        Log.WriteToStandardError = false;
        _engine = new Bonebrew.Engine.Engine();
        var systems = StandardSystems.AddTo(_engine);
        _ui = systems.UI;
        _ui.ScreenSize = new Vector2(1920f, 1080f);
        Camera.SetScreenSize(1920, 1080);
        PoolManager.Initialize();
        WorldUITemplates.Register(_engine.Templates);
        HudTemplates.Register(_engine.Templates);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.Transform.Position = new Vector3(10f, 25f, -20f);
        camera.Transform.Rotation = MathX.Euler(50f, 0f, 0f);

        var canvas = SceneObject.Create<Canvas>("Canvas");
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.RectTransform.Stretch();
        _hudRoot = _engine.Templates.Instantiate(HudTemplates.StatusHud, canvas.Transform).Transform;

        var definitions = DefinitionLoader.Parse(new DefinitionTexts(Roster, """{"abilities": []}""", """{"effects": []}"""), []);
        var root = new SceneObject("LevelController");
        _controller = root.AddComponent<LevelController>();
        _controller.definitions = definitions;
        _controller.random = new RandomGenerator(1);
        _controller.unitEffects = new SceneObject("UnitEffects").AddComponent<UnitEffectsManager>();
        var level = new SceneObject("Level", root.Transform).AddComponent<Level>();
        Place(level, 0);
        Place(level, 1);
        _controller.SetLevel(level);
        for (var i = 0; i < UnitCount; i++)
        {
            var unit = _controller.CreateUnit(i % 2, "grunt", new Vector3(i % 20, 0, i / 20), StrategyManager.Orders.Defend, false, BehaviourType.Unset)!;
            // A bare unit (no body template) has no set-up of its own that attaches the bar.
            var bar = unit.HealthBar;

            unit.ModifyHealth(-1);
            if (bar != null)
            {
                // Every bar stays shown: the benchmark is of a battle where all of them are.
                bar.fadeDelay = float.PositiveInfinity;
            }
        }

        var pointers = _hudRoot.SceneObject.GetComponentInChildren<UIPointerManagerBase>()!;
        pointers.hideWhenOnScreen = false;
        pointers.TogglePointer(new TransformPointable(_controller.Units[0].Transform, Vector3.UnitY), true);
        for (var i = 0; i < 8; i++)
        {
            _engine.Tick(1.0 / 60.0);
        }

        foreach (var unit in _controller.Units)
        {
            _shown += unit.HealthBar is { IsShown: true } ? 1 : 0;
        }

        if (_shown != UnitCount)
        {
            throw new InvalidOperationException($"{_shown} of {UnitCount} health bars are shown.");
        }
    }

    public override void Run()
    {
        var engine = _engine!;
        var units = _controller!.Units;
        _frame++;
        for (var i = 0; i < units.Count; i++)
        {
            // The units stand (moving them is the battle's cost, not the interface's); every bar is placed each frame all the same.
            var unit = units[i];
            if ((i + _frame) % 10 == 0)
            {
                unit.ModifyHealth(unit.Health > 100 ? -3 : 800);
            }
        }

        _texts.RemoveAll(static text => !text.SceneObject.ActiveSelf);
        while (_texts.Count < TextCount)
        {
            _texts.Add(UIFloatingText.Spawn("NOT ENOUGH GOLD", _hudRoot, new Vector2(0f, 40f * _texts.Count), 32f, default)!);
        }

        engine.Tick(1.0 / 60.0);
        var ui = _ui!;
        var hits = 0;
        for (var i = 0; i < s_points.Length; i++)
        {
            if (ui.Raycast(s_points[i], out _))
            {
                hits++;
            }
        }

        Hits = hits;
    }

    public override void Teardown()
    {
        _engine?.Dispose();
        PoolManager.Clear();
        Log.WriteToStandardError = true;
    }

    public override IEnumerable<string> Notes(BenchmarkResult result) => [$"{_shown} health bars shown, {TextCount} floating texts, {Hits} of {s_points.Length} hit tests land on a widget"];

    private static void Place(Level level, int team)
    {
        var marker = new SceneObject("Cauldron", level.Transform).AddComponent<LevelObject>();
        marker.kind = LevelObjectKind.Cauldron;
        marker.team = team;
    }

    private static Vector2[] MakePoints()
    {
        var points = new Vector2[16];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new Vector2(60f + (i * 117f), 40f + (i * 65f));
        }

        return points;
    }
}
