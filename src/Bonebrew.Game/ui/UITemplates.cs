/*
 * Builds the interface's object trees in code and files each builder in a catalogue under a string
 * key. Register must run first; when the canvas is built, BuildCanvas instantiates the four panels
 * and the settings popup from that same catalogue and adds them to the UIManager's lists. The
 * builders attach the components, lay the widgets out and store the parts that change later in
 * fields of the panel or popup. Panel and popup roots are left inactive, while the canvas root
 * stays on.
 */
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
    /// <summary>
    /// Kept out of PanelKeys because it is a popup: BuildCanvas instantiates it separately, under
    /// the canvas root and into manager.popups.
    /// </summary>
    public const string SettingsPopup = "UI_SettingsPopup";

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
        catalogue.Register(SettingsPopup, BuildSettingsPopup);
        // The lambda carries the catalogue along because BuildCanvas looks up the other templates
        // in it, so their keys must be registered by the time the canvas is built.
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
        // Controlling and force-expanding the child on both axes makes PanelArea, the only child
        // created here, fill the holder less its padding.
        holder.ChildControlWidth = true;
        holder.ChildControlHeight = true;
        holder.ChildForceExpandWidth = true;
        holder.ChildForceExpandHeight = true;
        manager.panelHolder = holder;
        // One area inside the holder, so the banner padding shrinks it, while the panels overlap
        // inside it freely (a panel fading out and the next one fading in must not share the height).
        var area = SceneObject.Create<RectTransform>("PanelArea", holder.Transform);
        // The manager's list gets the order of PanelKeys, so the default panel lands at index 0;
        // reordering the array reorders the list.
        foreach (var key in PanelKeys)
        {
            // Each panel builder must put a UIPanel on its root. If one does not, the canvas build
            // stops here with the key in the message, instead of leaving a hole in the list.
            var panel = catalogue.Instantiate(key, area.Transform).GetComponent<UIPanel>()
                ?? throw new InvalidOperationException($"Template `{key}` has no `{nameof(UIPanel)}` on its root.");
            manager.panels.Add(panel);
        }

        // Popups lie over the panels, outside the holder, so the banner padding does not squeeze them.
        var settings = catalogue.Instantiate(SettingsPopup, root.Transform).GetComponent<UISettingsPopup>()
            ?? throw new InvalidOperationException($"Template `{SettingsPopup}` has no `{nameof(UISettingsPopup)}` on its root.");
        manager.popups.Add(settings);
        // The key listener sits on the canvas root, not on the popup, because the popup's root is
        // inactive while closed and Escape must still be noticed then. Setting the field here
        // spares it the lookup through the UIManager.
        root.AddComponent<UISettingsKey>().settings = settings;
    }

    /// <summary>The settings: volumes, quality, frame rate, fullscreen and team colours on the left, the keys on the right.</summary>
    public static void BuildSettingsPopup(SceneObject root)
    {
        RectTransform.GetOrAdd(root).Stretch();
        root.AddComponent<CanvasGroup>().Interactable = false;
        var popup = root.AddComponent<UISettingsPopup>();
        // The with expression changes the alpha of a copy, so the shared Backdrop colour stays as
        // it is. The dim is created before the body and so lies behind it.
        popup.backgroundImg = UIWidgets.Fill(root.Transform, "Dim", UIWidgets.Backdrop with { A = 0.6f });
        var body = SceneObject.Create<RectTransform>("Body", root.Transform);
        UIWidgets.Place(body, 0.5f, 0.5f, 1040f, 660f);
        body.SceneObject.AddComponent<Image>().Color = new Color(0.1f, 0.12f, 0.1f, 0.97f);
        popup.popupRect = body;
        UIWidgets.Place(UIWidgets.Label(body.Transform, "Title", "SETTINGS", 48f).RectTransform, 0.5f, 0.07f, 600f, 70f);

        // The arrows pass −1 or +1 steps of VolumeStep: from 0.7, a press on ">" rounds to 7
        // tenths, adds 1 and stores 0.8. The returned label stays empty until the popup's Refresh
        // writes to it, which Show does before the popup appears.
        popup.musicValue = ValueRow(body, "Music", "MUSIC", 0.2f, () => popup.ChangeMusicVolume(-1), () => popup.ChangeMusicVolume(1));
        popup.effectsValue = ValueRow(body, "Effects", "EFFECTS", 0.3f, () => popup.ChangeEffectsVolume(-1), () => popup.ChangeEffectsVolume(1));
        // There are only two quality levels, so both arrows run the same toggle; fullscreen below
        // works alike.
        popup.qualityValue = ValueRow(body, "Quality", "QUALITY", 0.4f, popup.ToggleQuality, popup.ToggleQuality);
        popup.framerateValue = ValueRow(body, "FrameRate", "FRAME RATE", 0.5f, () => popup.ChangeFramerate(-1), () => popup.ChangeFramerate(1));
        popup.fullscreenValue = ValueRow(body, "Fullscreen", "FULLSCREEN", 0.6f, popup.ToggleFullscreen, popup.ToggleFullscreen);
        // Both arrows move forward through the palettes, and NextPalette wraps to 0 after the last
        // one.
        popup.paletteValue = ValueRow(body, "Palette", "TEAM COLOURS", 0.7f, popup.NextPalette, popup.NextPalette);

        UIWidgets.Place(UIWidgets.Label(body.Transform, "ControlsTitle", "CONTROLS", 28f).RectTransform, 0.8f, 0.16f, 340f, 40f);
        for (var i = 0; i < KeyBindings.Actions.Count; i++)
        {
            // A for loop's lambdas share one i, which ends at Actions.Count. Without this copy
            // every button would pass that value to BeginCapture, which ignores it as out of
            // range, and no key could be rebound.
            var index = i;
            var button = UIWidgets.LabelledButton(body.Transform, "Key_" + KeyBindings.Actions[i].Name, KeyBindings.Actions[i].Label, 20f);
            button.GetComponent<Image>()!.Color = new Color(0.22f, 0.26f, 0.2f, 1f);
            // A step of 0.052 of the 660-unit body is about 34 units, just over the button's 30.
            // Eleven actions fit above the reset button at 0.83; a twelfth, at 0.792, would
            // overlap it.
            UIWidgets.Place(button.RectTransform, 0.8f, 0.22f + (0.052f * i), 340f, 30f);
            button.Click += () => popup.BeginCapture(index);
            // Labels are added in the order of KeyBindings.Actions, because Refresh pairs the two
            // lists by index when it writes the action and its key.
            popup.BindingLabels.Add(button.GetComponentInChildren<Text>(true)!);
        }

        var reset = UIWidgets.LabelledButton(body.Transform, "ResetKeys", "USUAL KEYS", 20f);
        UIWidgets.Place(reset.RectTransform, 0.8f, 0.83f, 200f, 34f);
        reset.Click += popup.ResetKeys;

        popup.closeBtn = UIWidgets.LabelledButton(body.Transform, "CloseButton", "CLOSE (ESC)", 30f);
        UIWidgets.Place(popup.closeBtn.RectTransform, 0.5f, 0.92f, 300f, 60f);
        popup.closeBtn.Click += popup.Close;
        root.SetActive(false);
    }

    /// <summary>
    /// Lays out one row at height y, a fraction of the body: caption, "&lt;", value, "&gt;". Only
    /// the value label is returned, since it alone changes later. On the 1040-unit body the row
    /// ends near 585, clear of the key buttons, which begin at 662.
    /// </summary>
    private static Text ValueRow(RectTransform body, string name, string label, float y, Action down, Action up)
    {
        var text = UIWidgets.Label(body.Transform, name + "Label", label, 26f);
        text.Alignment = TextAnchor.MiddleLeft;
        UIWidgets.Place(text.RectTransform, 0.15f, y, 240f, 44f);
        var less = UIWidgets.LabelledButton(body.Transform, name + "Down", "<", 28f);
        UIWidgets.Place(less.RectTransform, 0.3f, y, 46f, 46f);
        less.Click += down;
        var value = UIWidgets.Label(body.Transform, name + "Value", string.Empty, 24f);
        UIWidgets.Place(value.RectTransform, 0.42f, y, 190f, 44f);
        var more = UIWidgets.LabelledButton(body.Transform, name + "Up", ">", 28f);
        UIWidgets.Place(more.RectTransform, 0.54f, y, 46f, 46f);
        more.Click += up;
        return value;
    }

    /// <summary>
    /// The status display has to be the UIPanel that BuildCanvas looks for on this root, as
    /// PanelRoot adds none.
    /// </summary>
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
        var map = SceneObject.Create<RectTransform>("ProgressMap", root.Transform);
        // The width follows the map's own constants: 120 × 7 = 840 units. The node centres span
        // 720, which leaves 60 beyond each end node, enough for half of the large 64-unit one.
        UIWidgets.Place(map, 0.5f, 0.46f, UIProgressMap.Spacing * UIProgressMap.Window, 90f);
        panel.progressMap = map.SceneObject.AddComponent<UIProgressMap>();
        var marker = UIWidgets.Label(map.Transform, "Marker", "v", 30f);
        marker.Color = new Color(0.95f, 0.85f, 0.4f, 1f);
        marker.RectTransform.AnchorMin = marker.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        marker.RectTransform.SizeDelta = new Vector2(60f, 30f);
        marker.RectTransform.Pivot = new Vector2(0.5f, 1f);
        // UIProgressMap overwrites this rect's anchored position with an offset from the row's
        // centre, so it needs a centred rect. The holder takes those moves, while the "v" label
        // inside keeps its own anchoring at the holder's edge.
        panel.progressMap.marker = SceneObject.Create<RectTransform>("MarkerHolder", map.Transform);
        UIWidgets.Place(panel.progressMap.marker, 0.5f, 0.5f, 64f, 90f);
        marker.Transform.SetParent(panel.progressMap.marker.Transform, false);
        var hint = UIWidgets.Label(root.Transform, "Hint", "DESTROY THE ENEMY CAULDRON", 34f);
        UIWidgets.Place(hint.RectTransform, 0.5f, 0.6f, 900f, 60f);
        // No click handler is attached here, unlike in the settings popup; the button is only
        // handed over through continueBtn. The two end panels do the same.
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

        // The heading and the unit list share this parent, so switching one object shows or hides
        // both. It starts off, and the list starts empty.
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
        // The label starts with the default reason, so that text shows unless another one is
        // written over it.
        panel.reasonLabel = UIWidgets.Label(root.Transform, "ReasonLabel", DefaultFailReason, 40f);
        UIWidgets.Place(panel.reasonLabel.RectTransform, 0.5f, 0.45f, 1000f, 70f);
        panel.continueBtn = UIWidgets.LabelledButton(root.Transform, "RetryButton", "TRY AGAIN", 40f);
        UIWidgets.Place(panel.continueBtn.RectTransform, 0.5f, 0.75f, 340f, 90f);
    }

    /// <summary>The panel's root: full size inside the holder, its own canvas group, inactive until shown.</summary>
    private static void PanelRoot(SceneObject root)
    {
        // Panel builders call this first, so what they add afterwards goes onto a root that is
        // already inactive. Showing a panel has to undo both the inactive root and the
        // non-interactable group.
        RectTransform.GetOrAdd(root).Stretch();
        var group = root.AddComponent<CanvasGroup>();
        group.Interactable = false;
        root.SetActive(false);
    }
}
