using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI;

/// <summary>
/// The interface's templates by key: the main canvas (with its manager, the level flow and every
/// panel) and one builder per panel, in a plain look laid out for 1280 × 720 and scaled to other
/// window sizes from that reference.
/// </summary>
public static class UITemplates
{
    public const string Canvas = "UI_Canvas";
    public const string DefaultPanel = "UI_DefaultPanel";
    public const string LevelStartPanel = "UI_LevelStartPanel";
    public const string LevelCompletePanel = "UI_LevelCompletePanel";
    public const string LevelFailedPanel = "UI_LevelFailedPanel";

    /// <summary>The level-failed panel's designed reason, kept when a level ends without one.</summary>
    public const string DefaultFailReason = "YOUR CAULDRON HAS FALLEN";

    /// <summary>The panels of the main canvas, in list order: the default panel first.</summary>
    public static readonly string[] PanelKeys = [DefaultPanel, LevelStartPanel, LevelCompletePanel, LevelFailedPanel];

    /// <summary>Registers every interface template in <paramref name="catalogue"/>.</summary>
    public static void Register(TemplateCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        catalogue.Register(DefaultPanel, BuildDefaultPanel);
        catalogue.Register(LevelStartPanel, BuildLevelStartPanel);
        catalogue.Register(LevelCompletePanel, BuildLevelCompletePanel);
        catalogue.Register(LevelFailedPanel, BuildLevelFailedPanel);
        catalogue.Register(Canvas, root => BuildCanvas(root, catalogue));
    }

    /// <summary>The main canvas: scaled from 1280 × 720, the manager, the level flow, and a holder with every panel of <see cref="PanelKeys"/>.</summary>
    public static void BuildCanvas(SceneObject root, TemplateCatalogue catalogue)
    {
        var canvas = root.AddComponent<Bonebrew.Engine.UI.Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = 10;
        canvas.RectTransform.Stretch();
        root.AddComponent<CanvasGroup>();
        var manager = root.AddComponent<UIManager>();
        root.AddComponent<UILevelFlow>();

        var holder = UIWidgets.Stretched(root.Transform, "PanelHolder").SceneObject.AddComponent<VerticalLayoutGroup>();
        holder.ChildControlWidth = true;
        holder.ChildControlHeight = true;
        holder.ChildForceExpandWidth = true;
        holder.ChildForceExpandHeight = true;
        manager.panelHolder = holder;
        // One area inside the holder, so the banner padding shrinks it, while the panels overlap
        // inside it freely (a panel fading out and the next one fading in must not share the height).
        var area = SceneObject.Create<RectTransform>("PanelArea", holder.Transform);
        foreach (var key in PanelKeys)
        {
            var panel = catalogue.Instantiate(key, area.Transform).GetComponent<UIPanel>()
                ?? throw new InvalidOperationException($"Template `{key}` has no `{nameof(UIPanel)}` on its root.");
            manager.panels.Add(panel);
        }
    }

    public static void BuildDefaultPanel(SceneObject root)
    {
        PanelRoot(root);
        root.AddComponent<Hud.UIGlobalStatusDisplay>();
    }

    public static void BuildLevelStartPanel(SceneObject root)
    {
        PanelRoot(root);
        UIWidgets.Fill(root.Transform, "Backdrop", UIWidgets.Backdrop with { A = 0.45f });
        var panel = root.AddComponent<UILevelStartPanel>();
        panel.levelText = UIWidgets.Label(root.Transform, "LevelText", "LEVEL 1", 72f);
        UIWidgets.Place(panel.levelText.RectTransform, 0.5f, 0.3f, 800f, 110f);
        var hint = UIWidgets.Label(root.Transform, "Hint", "DESTROY THE ENEMY CAULDRON", 34f);
        UIWidgets.Place(hint.RectTransform, 0.5f, 0.45f, 900f, 60f);
        panel.continueBtn = UIWidgets.LabelledButton(root.Transform, "StartButton", "START", 40f);
        UIWidgets.Place(panel.continueBtn.RectTransform, 0.5f, 0.72f, 320f, 90f);
        var keys = UIWidgets.Label(root.Transform, "KeyHint", "ENTER / SPACE", 22f);
        UIWidgets.Place(keys.RectTransform, 0.5f, 0.82f, 400f, 40f);
    }

    public static void BuildLevelCompletePanel(SceneObject root)
    {
        PanelRoot(root);
        UIWidgets.Fill(root.Transform, "Backdrop", UIWidgets.Backdrop);
        var panel = root.AddComponent<UILevelCompletePanel>();
        panel.unlockSource = new ScenarioUnitUnlocks();
        // The end screens hush the battle so their voice and sting stand out.
        panel.muffleSoundsWhileOpen = true;
        var title = UIWidgets.Label(root.Transform, "Title", "VICTORY!", 90f);
        title.Color = new Color(0.75f, 0.95f, 0.45f);
        panel.graphic = UIWidgets.Place(title.RectTransform, 0.5f, 0.2f, 900f, 130f);

        var unlock = UIWidgets.Stretched(root.Transform, "Unlock");
        panel.unlock = unlock.SceneObject;
        var newUnit = UIWidgets.Label(unlock.Transform, "NewUnitText", "NEW UNITS UNLOCKED", 36f);
        panel.newUnitText = UIWidgets.Place(newUnit.RectTransform, 0.5f, 0.38f, 800f, 60f);
        var list = SceneObject.Create<HorizontalLayoutGroup>("UnitList", unlock.Transform);
        list.Spacing = 24f;
        list.ChildAlignment = TextAnchor.MiddleCenter;
        panel.unitList = UIWidgets.Place(list.RectTransform, 0.5f, 0.52f, 1100f, 80f);
        unlock.SceneObject.SetActive(false);

        panel.continueBtn = UIWidgets.LabelledButton(root.Transform, "ContinueButton", "CONTINUE", 40f);
        UIWidgets.Place(panel.continueBtn.RectTransform, 0.5f, 0.78f, 340f, 90f);
    }

    public static void BuildLevelFailedPanel(SceneObject root)
    {
        PanelRoot(root);
        UIWidgets.Fill(root.Transform, "Backdrop", UIWidgets.Backdrop);
        var panel = root.AddComponent<UILevelFailedPanel>();
        panel.muffleSoundsWhileOpen = true;
        var title = UIWidgets.Label(root.Transform, "Title", "DEFEAT", 90f);
        title.Color = new Color(0.9f, 0.25f, 0.2f);
        UIWidgets.Place(title.RectTransform, 0.5f, 0.25f, 900f, 130f);
        panel.reasonLabel = UIWidgets.Label(root.Transform, "ReasonLabel", DefaultFailReason, 40f);
        UIWidgets.Place(panel.reasonLabel.RectTransform, 0.5f, 0.45f, 1000f, 70f);
        panel.continueBtn = UIWidgets.LabelledButton(root.Transform, "RetryButton", "TRY AGAIN", 40f);
        UIWidgets.Place(panel.continueBtn.RectTransform, 0.5f, 0.75f, 340f, 90f);
    }

    /// <summary>The panel's root: full size inside the holder, its own canvas group, inactive until shown.</summary>
    private static void PanelRoot(SceneObject root)
    {
        RectTransform.GetOrAdd(root).Stretch();
        var group = root.AddComponent<CanvasGroup>();
        group.Interactable = false;
        root.SetActive(false);
    }
}
