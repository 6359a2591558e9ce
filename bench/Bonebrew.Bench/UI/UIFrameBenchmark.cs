/*
 * Builds a shop-like widget tree and measures laying it out and hit-testing it. Setup creates the
 * engine, the UI system and the sprite atlas, builds the tree, ticks one frame and checks the
 * widget count. Each Run calls the Change hook, forces a layout and casts the fixed points of
 * s_points, storing the hits for Notes. A derived benchmark overrides Change and alters the tree
 * through Price. The log switch and the atlas registry are static, so Teardown must reset them as
 * well as dispose the engine.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;

namespace Bonebrew.Bench.UI;

/// <summary>
/// One UI frame over 200 widgets (20 shop rows of background, icon, rich-text price, button and
/// label in layout groups, and a grid of 100 images): the layout pass, then 16 hit tests. The base
/// case changes nothing between frames; <see cref="UIFrameOneTextBenchmark"/> changes one price.
/// </summary>
public class UIFrameBenchmark : Benchmark
{
    private static readonly Vector2[] s_points = MakePoints();

    private Bonebrew.Engine.Engine? _engine;
    private UISystem? _ui;

    public override string Name => "ui/frame-200-widgets-clean";

    public override string OperationName => "frame";

    public override int WarmupRuns => 300;

    public override int Samples => 20;

    public override int RunsPerSample => 100;

    /// <summary>Hits of the last run, so the work cannot be skipped.</summary>
    public int Hits { get; private set; }

    /// <summary>
    /// The first row's price text, null until Setup has built the tree.
    /// </summary>
    protected Text? Price { get; private set; }

    public override void Setup()
    {
        Log.WriteToStandardError = false;
        _engine = new Bonebrew.Engine.Engine();
        _ui = _engine.AddSystem(new UISystem { ScreenSize = new Vector2(1920f, 1080f) });
        var atlas = new SpriteAtlas("Resources_Atlas");
        atlas.Add(new Sprite("Icon_Gold", new Texture2D(32, 32, "icons"), new RectI(0, 0, 32, 32)));
        // Registered before the tree is built, because every price text names a sprite of this
        // atlas.
        SpriteAtlases.Register(atlas);
        var canvas = SceneObject.Create<Canvas>("canvas");
        Build(canvas);
        _engine.Tick(1.0 / 60.0);
        // The count is of canvas draw items: 20 rows × 5 (row, icon, price, buy, label) + 100
        // cells = 200. The shop and inventory holders are bare RectTransforms and add none. A
        // change to Build must keep this sum or change the check and the benchmark's name with it.
        if (CountWidgets(canvas) != 200)
        {
            throw new InvalidOperationException($"The benchmark tree has {CountWidgets(canvas)} widgets, not 200.");
        }
    }

    public override void Run()
    {
        // Comes before the layout, so the cost of whatever changed falls into this same frame.
        Change();
        var ui = _ui!;
        // Calls the layout directly instead of ticking the engine, which keeps the other work of
        // an engine frame out of the measurement.
        ui.LayoutNow();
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
        SpriteAtlases.Clear();
        Log.WriteToStandardError = true;
    }

    public override IEnumerable<string> Notes(BenchmarkResult result) => [$"{Hits} of {s_points.Length} hit tests land on a widget"];

    /// <summary>What changes between frames; nothing here.</summary>
    protected virtual void Change()
    {
    }

    private void Build(Canvas canvas)
    {
        var shop = SceneObject.Create<RectTransform>("shop", canvas.Transform);
        shop.AnchorMin = Vector2.Zero;
        // The shop is anchored to the left half of the canvas and the inventory to the right; a
        // zero SizeDelta makes each fill its half exactly.
        shop.AnchorMax = new Vector2(0.5f, 1f);
        shop.SizeDelta = Vector2.Zero;
        var column = shop.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = Padding.All(8f);
        column.Spacing = 4f;
        for (var row = 0; row < 20; row++)
        {
            var line = SceneObject.Create<Image>("row " + row, shop.Transform);
            var group = line.SceneObject.AddComponent<HorizontalLayoutGroup>();
            group.Spacing = 6f;
            group.ChildForceExpandWidth = false;
            SceneObject.Create<Image>("icon", line.Transform).SceneObject.AddComponent<LayoutElement>().PreferredWidth = 32f;
            var price = SceneObject.Create<Text>("price", line.Transform);
            price.FontSize = 24f;
            price.Value = "<size=28>" + (row * 25) + "</size><sprite=\"Resources_Atlas\" name=\"Icon_Gold\">";
            // Only the first row assigns this; later rows find it set and leave it.
            Price ??= price;
            var button = SceneObject.Create<Image>("buy", line.Transform);
            button.SceneObject.AddComponent<Button>();
            button.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 120f;
            var label = SceneObject.Create<Text>("label", button.Transform);
            label.RectTransform.Stretch();
            label.Value = "<b>BUY</b>";
            label.Alignment = TextAnchor.MiddleCenter;
        }

        var grid = SceneObject.Create<RectTransform>("inventory", canvas.Transform);
        grid.AnchorMin = new Vector2(0.5f, 0f);
        grid.AnchorMax = Vector2.One;
        grid.SizeDelta = Vector2.Zero;
        var cells = grid.SceneObject.AddComponent<GridLayoutGroup>();
        cells.CellSize = new Vector2(56f, 56f);
        cells.Spacing = new Vector2(4f, 4f);
        for (var i = 0; i < 100; i++)
        {
            SceneObject.Create<Image>("cell " + i, grid.Transform);
        }
    }

    private static int CountWidgets(Canvas canvas) => canvas.DrawItems.Length;

    private static Vector2[] MakePoints()
    {
        var points = new Vector2[16];
        for (var i = 0; i < points.Length; i++)
        {
            // A diagonal from (60, 40) to (1815, 955), inside the 1920 × 1080 screen. x passes the
            // middle, 960, between i = 7 (879) and i = 8 (996), so eight points fall in each half.
            points[i] = new Vector2(60f + (i * 117f), 40f + (i * 61f));
        }

        return points;
    }
}
